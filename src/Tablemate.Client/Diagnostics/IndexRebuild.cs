namespace Tablemate.Client.Diagnostics;

/// <summary>
/// Finds the hour offsets of the journal's day files again from their "HH:mm:ss" batch lines, for when the
/// index is lost: each hour's offset is where its first batch line begins.
/// </summary>
static class IndexRebuild
{
    public static Dictionary<string, SortedDictionary<short, int>> FromDayFiles(string basePath)
    {
        var records = new Dictionary<string, SortedDictionary<short, int>>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(basePath))
        {
            var day = Path.GetFileName(path);
            if (day.Length == 8 && day.All(char.IsAsciiDigit)) records[day] = HoursOf(File.ReadAllBytes(path));
        }
        return records;
    }

    static SortedDictionary<short, int> HoursOf(byte[] file)
    {
        var hours = new SortedDictionary<short, int>();
        for (var start = 0; start < file.Length;)
        {
            var end = Array.IndexOf(file, (byte)'\n', start);
            if (end < 0) end = file.Length;
            if (BatchHour(file.AsSpan(start, end - start)) is { } hour) hours.TryAdd(hour, start);
            start = end + 1;
        }
        return hours;
    }

    /// <summary>The hour of a batch line "HH:mm:ss", or none for any other line.</summary>
    static short? BatchHour(ReadOnlySpan<byte> line)
    {
        if (line.Length != 8 || line[2] != ':' || line[5] != ':') return null;
        foreach (var i in (ReadOnlySpan<int>)[0, 1, 3, 4, 6, 7])
            if (!char.IsAsciiDigit((char)line[i])) return null;
        var hour = (short)((line[0] - '0') * 10 + line[1] - '0');
        var minute = (line[3] - '0') * 10 + line[4] - '0';
        var second = (line[6] - '0') * 10 + line[7] - '0';
        return hour < 24 && minute < 60 && second < 60 ? hour : null;
    }
}
