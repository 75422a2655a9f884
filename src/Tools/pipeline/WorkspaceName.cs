namespace GameEditor
{
    /// <summary>Branch, table and script names become parts of workspace paths, so none may reach outside its folder.</summary>
    public static class WorkspaceName
    {
        public static string Check(string name, string what)
        {
            ArgumentNullException.ThrowIfNull(name, what);
            if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
                throw new ArgumentException($"The {what} '{name}' would leave its folder: it may not contain '/', '\\' or '..'.", what);
            return name;
        }
    }
}
