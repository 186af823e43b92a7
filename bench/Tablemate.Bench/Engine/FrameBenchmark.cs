/*
 * Compares GameEngine.RunFrame over 1,000 nodes, each with a behaviour that only increments a
 * counter, with a loop of virtual calls doing the same increment. Each timing covers 200 frames,
 * and both totals are divided by that count to give milliseconds per frame.
 */
using Tablemate.Engine;

namespace Tablemate.Bench.Engine;

/// <summary>A headless frame of 1,000 nodes with one behaviour each, against a bare loop of 1,000 virtual calls.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    const int Nodes = 1000;
    const int Frames = 200;

    public string Name => "engine frame";

    abstract class Ticker
    {
        public abstract void Tick();
    }

    sealed class Counter : Ticker
    {
        public int Count;
        public override void Tick() => Count++;
    }

    sealed class Spinner : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
    }

    public IEnumerable<Measure> Run()
    {
        var engine = new GameEngine();
        for (var i = 0; i < Nodes; i++) new Node($"n{i}").AddComponent<Spinner>();
        // Runs one frame untimed, so what the new behaviours need on their first frame stays out
        // of the figure.
        engine.RunFrame(1f / 60f);
        // The lambda's explicit return type makes this a List<Ticker>, so the loop calls through
        // the abstract type.
        var tickers = Enumerable.Range(0, Nodes).Select(Ticker (_) => new Counter()).ToList();
        var frames = Measuring.SideBySideMs(() =>
        {
            for (var i = 0; i < Frames; i++) engine.RunFrame(1f / 60f);
        }, () =>
        {
            for (var f = 0; f < Frames; f++)
                foreach (var t in tickers) t.Tick();
        });

        yield return new Measure($"headless frame, {Nodes} nodes with a behaviour", frames.Value / Frames, "ms", frames.Baseline / Frames,
            $"{Nodes} virtual calls in a loop", "< 0.5 ms").Timed(frames);
    }
}
