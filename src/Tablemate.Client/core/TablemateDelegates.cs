/// <summary>Callback shapes shared by the shell's callback lists.</summary>
public static partial class TablemateDelegates
{
    public delegate void UpdateProgressDelegate(string info, float progress, bool isDownload, string sizeStr, string speedStr);
}
