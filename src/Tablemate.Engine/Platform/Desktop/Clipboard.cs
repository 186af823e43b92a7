namespace Tablemate.Engine.Platform.Desktop;

/// <summary>The system clipboard as text; the window host gives the X clipboard, headless runs a clipboard of their own.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

/// <summary>A clipboard that lives in this process only (headless runs, where no display owns a clipboard).</summary>
public sealed class ProcessClipboard : IClipboard
{
    string text = "";

    public void SetText(string value) => Volatile.Write(ref text, value ?? "");
    public string GetText() => Volatile.Read(ref text);
}
