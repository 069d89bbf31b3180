namespace Farlane.Headless;

/// <summary>What stands at a path the command line names.</summary>
public enum PathKind
{
    None,
    Regular,
    Folder,
    Link,
    /// <summary>A device, pipe or socket.</summary>
    Other,
}
