using Zund.Engine;

namespace GameEditor
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            // The front end prints the tools' lines itself, with their level.
            Log.WriteToConsole = false;
            return new ToolCommandLine(Console.Out, Console.Error, TimeProvider.System).Run(args);
        }
    }
}
