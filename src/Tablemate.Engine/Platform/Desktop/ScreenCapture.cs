namespace Tablemate.Engine.Platform.Desktop;

/// <summary>Reads the picture of a frame once it is drawn; the window host reads the real frame.</summary>
public interface IScreenCapture
{
    /// <summary>Calls <paramref name="done"/> on the main thread with the whole screen (opaque RGBA, rows top to bottom) at the end of this frame.</summary>
    void CaptureAtEndOfFrame(Action<Texture2D> done);
}

/// <summary>Headless runs draw nothing: the capture is a black picture of the screen's size, said so in the log.</summary>
public sealed class HeadlessScreenCapture(GameEngine engine) : IScreenCapture
{
    public void CaptureAtEndOfFrame(Action<Texture2D> done)
    {
        var g = Graphics.Of(engine);
        var picture = new Texture2D(g.ScreenWidth, g.ScreenHeight);
        for (var i = 3; i < picture.Pixels.Length; i += 4) picture.Pixels[i] = 255;
        Diagnostics.EngineLog.Info("headless run: nothing is drawn, the screenshot is a black picture of the screen's size");
        engine.MainThread.Post(() => done(picture));
    }
}
