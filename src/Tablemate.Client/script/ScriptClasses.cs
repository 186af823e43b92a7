using Quillbox;

/// <summary>The shell's classes the scripts see, each with its script path; one line per class.</summary>
public static class ScriptClasses
{
    public static readonly (Type Type, string Path)[] All =
    [
        (typeof(Logger), "Logger"),
        (typeof(AppConst), "Quillbox.AppConst"),
        (typeof(Util), "Quillbox.Util"),
    ];
}
