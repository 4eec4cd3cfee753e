namespace Engine;

/// <summary>What a path names, without following a final symbolic link.</summary>
public enum PathKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Device,
    Pipe,
    Socket,
    Unknown,
}
