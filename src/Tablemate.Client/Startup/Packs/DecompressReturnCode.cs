namespace Tablemate.Client.Startup.Packs;

/// <summary>The result of every pack extraction.</summary>
public enum DecompressReturnCode
{
    OK = 0,
    SpaceNotEnough = 1,
    FileError = 2,
}
