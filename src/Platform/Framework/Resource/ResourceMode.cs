namespace Zund.Framework;

/// <summary>Where resources come from when the base component is not in editor resource mode.</summary>
public enum ResourceMode
{
    Unspecified = 0,
    /// <summary>Everything ships in the read-only folder of the application.</summary>
    Package,
    /// <summary>Resources are checked against the version server and updated into the read-write folder before play.</summary>
    Updatable,
    /// <summary>As Updatable, with resources that may also be fetched while playing.</summary>
    UpdatableWhilePlaying,
}
