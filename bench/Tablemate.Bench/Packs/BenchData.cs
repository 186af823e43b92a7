/*
 * Writes input files under one temporary folder, runs the outside programs that benchmarks are
 * measured against, and checks that two folders match. MakeTree and MakeRandomFile return full
 * paths that can be handed straight to such a program. Their fixed seeds give the same content for
 * the same arguments, so one run can be compared with the next. The instance owns the folder, and
 * disposing it deletes whatever was put there.
 */
using System.Diagnostics;
using System.Text;

namespace Tablemate.Bench.Packs;

/// <summary>Generated files for the pack benchmarks, in a temporary folder removed on dispose.</summary>
sealed class BenchData : IDisposable
{
    public DirectoryInfo Root { get; } = Directory.CreateTempSubdirectory("tablemate-bench-packs-");

    public string PathOf(string name) => Path.Combine(Root.FullName, name);

    /// <summary>A tree of <paramref name="count"/> files, <paramref name="totalBytes"/> in all: 60% word text, 40% random bytes.</summary>
    public string MakeTree(string name, int count, long totalBytes)
    {
        var random = new Random(7);
        var words = Enumerable.Range(0, 500).Select(_ => new string(Enumerable.Range(0, random.Next(2, 10)).Select(_ => (char)('a' + random.Next(26))).ToArray())).ToArray();
        var folder = PathOf(name);
        // Whole division: 50 MiB over 2,000 files gives 26,214, and each size is then drawn from
        // 13,107 to 39,320, so the sum lands near totalBytes. A count of zero throws.
        var perFile = (int)(totalBytes / count);
        for (var i = 0; i < count; i++)
        {
            // As 40 is a multiple of 5, i % 40 settles i % 5 too, so a folder holds one kind of
            // file: d0 to d2 text, d3 and d4 binary.
            var path = Path.Combine(folder, $"d{i % 40}", $"f{i}.{(i % 5 < 3 ? "txt" : "bin")}");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var size = perFile / 2 + random.Next(perFile);
            var bytes = new byte[size];
            if (i % 5 < 3)
            {
                // The last word and its separator overshoot size by 9 characters at most, which
                // the spare 16 covers. The cut at size then fills the array exactly, since ASCII
                // takes one byte a character.
                var text = new StringBuilder(size + 16);
                while (text.Length < size) text.Append(words[random.Next(words.Length)]).Append(random.Next(12) == 0 ? '\n' : ' ');
                Encoding.ASCII.GetBytes(text.ToString(0, size), bytes);
            }
            else random.NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
        }
        return folder;
    }

    public string MakeRandomFile(string name, long bytes)
    {
        var path = PathOf(name);
        var random = new Random(11);
        var chunk = new byte[1 << 20];
        using var file = File.Create(path);
        for (long written = 0; written < bytes; written += chunk.Length)
        {
            random.NextBytes(chunk);
            file.Write(chunk, 0, (int)Math.Min(chunk.Length, bytes - written));
        }
        return path;
    }

    /// <summary>Runs the program to its end and returns what it printed; failing is an error.</summary>
    public static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background: left until standard output ends, it could
        // fill its pipe and block the program while this thread waits for it.
        var errorRead = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errorRead.Result}");
        return output;
    }

    /// <summary>Fails the bench unless both folders hold the same files with the same bytes.</summary>
    public static void CheckSameTree(string expected, string actual)
    {
        // Sorted because GetFiles promises no order, and made relative because the two roots
        // differ.
        static string[] Names(string root) => Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();
        var names = Names(expected);
        Check.That(names.SequenceEqual(Names(actual)), $"{actual} does not hold the files of {expected}");
        foreach (var name in names)
            Check.That(File.ReadAllBytes(Path.Combine(expected, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(actual, name))),
                $"{name} differs between {expected} and {actual}");
    }

    public void Dispose() => Root.Delete(true);
}
