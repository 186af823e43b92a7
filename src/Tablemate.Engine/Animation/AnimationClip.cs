/*
 * Turns JSON clip data into an immutable-looking set of keyed curves and timed events, and writes
 * the curves' values onto a node tree. Parse is the strict entrance: it checks and sorts
 * everything, so the later per-frame code can run without checks. AnimationPlayer then keeps the
 * play time, maps it through WrapTime, hands the result to Sample and sends the events itself.
 * Sample evaluates each curve and passes the value to Apply, which sets transform axes directly
 * and leaves alpha and colour to ColorTarget. A clip holds no play state, so several players can
 * share one.
 */
using System.Numerics;
using System.Text.Json;
using Tablemate.Engine.Assets;

namespace Tablemate.Engine.Animation;

/// <summary>
/// Once and ClampForever give the same clip time in WrapTime; they differ in AnimationPlayer, which
/// stops a Once clip at its end but keeps a ClampForever clip playing on its last pose.
/// </summary>
public enum AnimationWrap { Once, Loop, PingPong, ClampForever }

/// <summary>What a curve drives on its node.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, ScaleX, ScaleY, ScaleZ, Alpha, ColorR, ColorG, ColorB,
}

/// <summary>A key of a curve: the value at a time in seconds; values between keys are interpolated linearly.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>One animated value of the node at <see cref="Path"/> below the animated node ("" for the node itself).</summary>
public sealed record AnimationCurve(string Path, AnimatedProperty Property, Keyframe[] Keys)
{
    /// <summary>
    /// Needs at least one key, in rising time order, which ReadCurve guarantees for parsed clips;
    /// curves built in code must keep to it. Outside the keys the value is held, not extrapolated.
    /// </summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            // The first key not earlier than the time ends the segment. Two keys at one time make
            // a step: with (0, 0), (0.5, 1), (0.5, 2), time 0.5 gives 1 and anything later gives
            // 2.
            if (time > keys[i].Time) continue;
            var (a, b) = (keys[i - 1], keys[i]);
            var span = b.Time - a.Time;
            // Between keys (0, 10) and (2, 20), time 0.5 gives 10 + 10 * 0.5 / 2 = 12.5.
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * (time - a.Time) / span;
        }
        return keys[^1].Value;
    }
}

/// <summary>A node message sent when the clip's time passes <see cref="Time"/>.</summary>
public sealed record AnimationEvent(float Time, string Function, string? Argument = null);

/// <summary>
/// Key-framed curves of position, rotation (Euler degrees), scale, alpha and colour, plus events, stored as a JSON
/// asset ("NAME.anim.json"):
/// {"length": 1, "wrap": "Once", "curves": [{"path": "", "property": "scale.x", "keys": [[0, 0], [1, 1]]}],
///  "events": [{"time": 0.5, "function": "TriggerCallBack"}]}.
/// </summary>
public sealed class AnimationClip
{
    public const string Extension = ".anim.json";

    /// <summary>
    /// Lookup ignores case, and "alpha" and "color.a" name the same property.
    /// </summary>
    static readonly Dictionary<string, AnimatedProperty> PropertyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["position.x"] = AnimatedProperty.PositionX, ["position.y"] = AnimatedProperty.PositionY, ["position.z"] = AnimatedProperty.PositionZ,
        ["rotation.x"] = AnimatedProperty.RotationX, ["rotation.y"] = AnimatedProperty.RotationY, ["rotation.z"] = AnimatedProperty.RotationZ,
        ["scale.x"] = AnimatedProperty.ScaleX, ["scale.y"] = AnimatedProperty.ScaleY, ["scale.z"] = AnimatedProperty.ScaleZ,
        ["alpha"] = AnimatedProperty.Alpha, ["color.r"] = AnimatedProperty.ColorR, ["color.g"] = AnimatedProperty.ColorG,
        ["color.b"] = AnimatedProperty.ColorB, ["color.a"] = AnimatedProperty.Alpha,
    };

    public string Name { get; set; } = "";
    /// <summary>
    /// In seconds. A length shorter than the last key cuts the clip there, because WrapTime never
    /// returns a time beyond it.
    /// </summary>
    public float Length { get; init; }
    public AnimationWrap Wrap { get; init; } = AnimationWrap.Once;
    public IReadOnlyList<AnimationCurve> Curves { get; init; } = [];
    /// <summary>
    /// Parse sorts these by time; the player walks the list as it stands, so its order is the order
    /// in which messages of one frame go out.
    /// </summary>
    public IReadOnlyList<AnimationEvent> Events { get; init; } = [];

    /// <summary>Reads a clip; a fault throws <see cref="AssetLoadException"/> naming the file and the place.</summary>
    public static AnimationClip Parse(byte[] json, string fileName)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a clip must be a JSON object");
            // The ToArray calls run the lazy queries here, while the document is still open and
            // inside the try, so that a bad entry is reported with the file name.
            var curves = Array(root, "curves").Select((c, i) => ReadCurve(c, $"curves[{i}]")).ToArray();
            var events = Array(root, "events").Select((e, i) => new AnimationEvent(
                Number(e, "time", $"events[{i}]"), Text(e, "function", $"events[{i}]") ?? throw new FormatException($"events[{i}] needs a \"function\""),
                Text(e, "argument", $"events[{i}]"))).OrderBy(e => e.Time).ToArray();
            // The fallback length covers events as well as keys: curves ending at 0.8 and 1 with
            // an event at 1.5 give 1.5. Keys[^1] is the latest key because ReadCurve sorted them;
            // a clip with neither gets 0.
            var lastKey = curves.Select(c => c.Keys[^1].Time).Concat(events.Select(e => e.Time)).DefaultIfEmpty(0).Max();
            var wrapText = Text(root, "wrap", "wrap") ?? "Once";
            if (!Enum.TryParse<AnimationWrap>(wrapText, ignoreCase: true, out var wrap)) throw new FormatException($"wrap '{wrapText}' is not one of {string.Join(", ", Enum.GetNames<AnimationWrap>())}");
            return new AnimationClip
            {
                Name = Text(root, "name", "name") ?? System.IO.Path.GetFileName(fileName).Replace(Extension, "", StringComparison.OrdinalIgnoreCase),
                Length = root.TryGetProperty("length", out _) ? Number(root, "length", "length") : lastKey,
                Wrap = wrap,
                Curves = curves,
                Events = events,
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new AssetLoadException($"animation clip '{fileName}': {e.Message}", e);
        }
    }

    static AnimationCurve ReadCurve(JsonElement c, string at)
    {
        var name = Text(c, "property", at) ?? throw new FormatException($"{at} needs a \"property\"");
        if (!PropertyNames.TryGetValue(name, out var property)) throw new FormatException($"{at}: unknown property '{name}'");
        // The sort is stable, so keys sharing a time keep their file order, which decides the
        // direction of a step. A pair holding something other than numbers makes GetSingle throw
        // InvalidOperationException, which Parse also converts.
        var keys = Array(c, "keys").Select((k, i) => k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2
            ? new Keyframe(k[0].GetSingle(), k[1].GetSingle())
            : throw new FormatException($"{at}.keys[{i}] must be [time, value]")).OrderBy(k => k.Time).ToArray();
        // Evaluate reads the first key and Parse the last without checking, so an empty curve must
        // be refused here.
        if (keys.Length == 0) throw new FormatException($"{at} has no keys");
        return new AnimationCurve(Text(c, "path", at) ?? "", property, keys);
    }

    /// <summary>
    /// A missing property counts as an empty list, but an explicit null is a fault.
    /// </summary>
    static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var a) ? [] : a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().ToArray() : throw new FormatException($"\"{name}\" must be an array");

    static string? Text(JsonElement e, string name, string at) =>
        !e.TryGetProperty(name, out var v) ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"{at}.{name} must be a text");

    static float Number(JsonElement e, string name, string at) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"{at}.{name} must be a number");

    /// <summary>The clip's local time for a play time, by its wrap mode.</summary>
    public float WrapTime(float time)
    {
        // Without this, the remainder by a zero length would be NaN and reach the node; such a
        // clip stays on its first pose.
        if (Length <= 0) return 0;
        // With length 1, time 1.25 becomes 0.25 under Loop, 0.75 on PingPong's way back (2 -
        // 1.25), and 1 otherwise. Loop at exactly 1 is already back at 0.
        return Wrap switch
        {
            AnimationWrap.Loop => time % Length,
            AnimationWrap.PingPong => (time % (2 * Length)) is var t && t > Length ? 2 * Length - t : time % (2 * Length),
            _ => Math.Min(time, Length),
        };
    }

    /// <summary>Puts every curve's value at <paramref name="time"/> onto the nodes below <paramref name="root"/>.</summary>
    public void Sample(Node root, float time)
    {
        // The time is used as given, so callers wrap it first. Curves run in list order, so a
        // later one on the same property wins, and a path that finds no node is skipped.
        foreach (var curve in Curves)
        {
            var node = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (node != null) Apply(node, curve.Property, curve.Evaluate(time));
        }
    }

    static void Apply(Node node, AnimatedProperty property, float v)
    {
        var t = node.Transform;
        // Only one axis is replaced and the others are read back from the node, so separate x, y
        // and z curves combine and an axis without a curve keeps its value.
        switch (property)
        {
            case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v }; break;
            case AnimatedProperty.RotationX: t.LocalEulerAngles = t.LocalEulerAngles with { X = v }; break;
            case AnimatedProperty.RotationY: t.LocalEulerAngles = t.LocalEulerAngles with { Y = v }; break;
            case AnimatedProperty.RotationZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = v }; break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = v }; break;
            default: ColorTarget.Set(node, property, v); break;
        }
    }
}

/// <summary>Where a node's colour and alpha live: its UI widget, else its UI panel (alpha only), else its renderer.</summary>
static class ColorTarget
{
    public static void Set(Node node, AnimatedProperty property, float v)
    {
        // Only the first match is written. A colour curve on a node with a panel but no widget
        // passes the panel by and tries the renderers; a node with none of these is left alone.
        if (node.GetComponent<Ui.UIWidget>() is { } w) w.Color = With(w.Color, property, v);
        else if (node.GetComponent<Ui.UIPanel>() is { } p && property == AnimatedProperty.Alpha) p.Alpha = v;
        else if (node.GetComponent<SpriteRenderer>() is { } s) s.Color = With(s.Color, property, v);
        else if (node.GetComponent<MeshRenderer>() is { } m) m.Color = With(m.Color, property, v);
    }

    /// <summary>
    /// Anything but red, green or blue lands on alpha, the one channel clamped to 0..1; colour
    /// values pass through unchanged.
    /// </summary>
    static Color With(Color c, AnimatedProperty property, float v) => property switch
    {
        AnimatedProperty.ColorR => c with { R = v },
        AnimatedProperty.ColorG => c with { G = v },
        AnimatedProperty.ColorB => c with { B = v },
        _ => c with { A = Math.Clamp(v, 0, 1) },
    };
}
