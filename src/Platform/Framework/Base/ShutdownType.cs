namespace Zund.Framework;

/// <summary>What the executable does once the framework has been asked to shut down.</summary>
public enum ShutdownType
{
    /// <summary>Shut the framework down and keep the process.</summary>
    None = 0,
    /// <summary>Shut down and start the game again from the entry scene.</summary>
    Restart,
    /// <summary>Shut down and end the application.</summary>
    Quit,
}
