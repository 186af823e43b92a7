namespace Quillbox;

/// <summary>Global build switches.</summary>
public static class AppConst
{
    /// <summary>Development loading paths, plain script files and no hot update.</summary>
    public static bool DebugMode;
}
