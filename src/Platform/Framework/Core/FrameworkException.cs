namespace Zund.Framework;

/// <summary>An error of the framework's own rules (a duplicate, a missing asset, a bad state).</summary>
public class FrameworkException : Exception
{
    public FrameworkException(string message) : base(message) { }
    public FrameworkException(string message, Exception inner) : base(message, inner) { }
}
