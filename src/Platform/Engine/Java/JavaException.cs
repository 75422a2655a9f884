namespace Zund.Engine;

/// <summary>A Java call failed: the class or method does not exist, the Java side threw, or there is no Java runtime.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message, Exception? inner = null) : base(message, inner) { }
}
