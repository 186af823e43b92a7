/*
 * Scales by inverse mapping: for each target pixel it works out where that pixel lies in the
 * source and takes the colour there. Both public entry points lead to ThreadedScale, which unpacks
 * the texture's bytes into static arrays, sets the ratios, runs PointRows or BilinearRows over
 * slices of rows, and writes the result back into the same texture. The slices share the arrays,
 * but each writes only its own target rows.
 */
using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>
/// Resizes a texture in memory by nearest-pixel or bilinear sampling, spreading the rows over the processor
/// cores. The working state is class-wide, so one scaling runs at a time (the call blocks until it is done).
/// </summary>
public static class TablemateTextureScale
{
    static readonly object Gate = new();
    public static Color[] texColors = [];
    public static Color[] newColors = [];
    public static int w, w2, finishCount;
    public static float ratioX, ratioY;
    static object? mutexValue;
    public static object mutex => mutexValue ??= new object();

    public static void Point(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, false);

    public static void Bilinear(Texture2D tex, int newWidth, int newHeight) => ThreadedScale(tex, newWidth, newHeight, true);

    public static Color ColorLerpUnclamped(Color c1, Color c2, float value) => new(
        c1.R + (c2.R - c1.R) * value, c1.G + (c2.G - c1.G) * value, c1.B + (c2.B - c1.B) * value, c1.A + (c2.A - c1.A) * value);

    public static void ThreadedScale(Texture2D tex, int newWidth, int newHeight, bool useBilinear)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"cannot scale to {newWidth}x{newHeight}");
        lock (Gate)
        {
            texColors = new Color[tex.Width * tex.Height];
            for (var i = 0; i < texColors.Length; i++)
                texColors[i] = Color.FromBytes(tex.Pixels[i * 4], tex.Pixels[i * 4 + 1], tex.Pixels[i * 4 + 2], tex.Pixels[i * 4 + 3]);
            newColors = new Color[newWidth * newHeight];
            (w, w2) = (tex.Width, newWidth);
            // Bilinear sampling also reads the next pixel to the right and below, so one is taken
            // off the source size. Scaling a width of 4 to 8 gives 0.375: the last x, 7, maps to
            // 2.625 and blends pixels 2 and 3. With 4 / 8 it would map to 3.5 and read past the
            // row.
            if (useBilinear)
                (ratioX, ratioY) = ((tex.Width - 1f) / newWidth, (tex.Height - 1f) / newHeight);
            else
                (ratioX, ratioY) = ((float)tex.Width / newWidth, (float)tex.Height / newHeight);
            // Never more slices than rows, so each slice has at least one.
            var n = Math.Min(Environment.ProcessorCount, newHeight);
            finishCount = 0;
            Action<int, int> rows = useBilinear ? BilinearRows : PointRows;
            if (n > 1)
            {
                var slice = newHeight / n;
                for (var k = 0; k < n - 1; k++)
                {
                    // Declared inside the loop so that each thread's lambda captures its own
                    // range.
                    var (from, to) = (k * slice, (k + 1) * slice);
                    new Thread(() => rows(from, to)) { IsBackground = true, Name = "texture scale" }.Start();
                }
                // The calling thread takes the last slice plus the remainder: 10 rows in 4 slices
                // give the workers 0-2, 2-4 and 4-6 (ends exclusive) and leave 6-10 here.
                rows((n - 1) * slice, newHeight);
                while (Volatile.Read(ref finishCount) < n) Thread.Sleep(1);
            }
            else rows(0, newHeight);
            var bytes = new byte[newColors.Length * 4];
            for (var i = 0; i < newColors.Length; i++)
                (bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]) = newColors[i].ToBytes();
            tex.Reinitialize(newWidth, newHeight, bytes);
        }
    }

    static void PointRows(int start, int end)
    {
        for (var y = start; y < end; y++)
        {
            var row = w * (int)(ratioY * y);
            var at = y * w2;
            for (var x = 0; x < w2; x++) newColors[at + x] = texColors[(int)(ratioX * x) + row];
        }
        Finished();
    }

    static void BilinearRows(int start, int end)
    {
        for (var y = start; y < end; y++)
        {
            var y0 = (int)MathF.Floor(y * ratioY);
            // The fraction weights the lower row: 1.125 gives y0 = 1 and fy = 0.125, so one eighth
            // comes from row 2.
            var fy = y * ratioY - y0;
            var (row0, row1) = (y0 * w, (y0 + 1) * w);
            var at = y * w2;
            for (var x = 0; x < w2; x++)
            {
                var x0 = (int)MathF.Floor(x * ratioX);
                var fx = x * ratioX - x0;
                var top = ColorLerpUnclamped(texColors[row0 + x0], texColors[row0 + x0 + 1], fx);
                var bottom = ColorLerpUnclamped(texColors[row1 + x0], texColors[row1 + x0 + 1], fx);
                newColors[at + x] = ColorLerpUnclamped(top, bottom, fy);
            }
        }
        Finished();
    }

    static void Finished()
    {
        lock (mutex) finishCount++;
    }
}
