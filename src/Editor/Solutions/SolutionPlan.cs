using System.Globalization;
using System.Numerics;
using System.Text;

namespace Digtown.Editor.Solutions;

/// <summary>One press of the pointer: where it is on each frame from the press to the last frame before it lifts.</summary>
public sealed record Gesture(int Frame, bool InWorld, Vector2[] Points)
{
    /// <summary>The frame on which the pointer lifts.</summary>
    public int UpFrame => Frame + Points.Length;
}

/// <summary>
/// A stage's solution as its author thinks of it: finger strokes in stage units, with frames
/// counted from the frame the stage finished loading. The replayable input script (window
/// pixels from start-up) is made from it by <see cref="SolutionCompiler"/>, which turns each
/// point into pixels through the stage camera where it stands on that frame, so a plan keeps
/// cutting the same ground however the camera follows the balls.
///
/// One gesture a line, '#' starts a comment:
/// <code>
/// line 400 0,2.6 0,16.6            waypoints, travelled at 0.24 units a frame
/// line +20 0.5,2.6 0.5,16.6        20 frames after the gesture above lifted
/// line 480 speed 0.3 -2,3 -2,8     the same at another speed
/// stroke 520 0,3 0,3.2 0,3.4       one point a frame (what a play-test records)
/// press 600 270,900 270,902        window pixels of the 540x960 view, one a frame (buttons)
/// </code>
/// </summary>
public sealed class SolutionPlan
{
    public const float DefaultSpeed = 0.24f;

    public List<Gesture> Gestures { get; } = new();
    /// <summary>Comment lines kept at the top of the file.</summary>
    public List<string> Notes { get; } = new();

    public int StrokeCount => Gestures.Count(g => g.InWorld);

    public static SolutionPlan Parse(string text, string source = "plan")
    {
        var plan = new SolutionPlan();
        int lineNo = 0;
        bool body = false;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string trimmed = raw.Trim();
            if (!body && trimmed.StartsWith('#')) { plan.Notes.Add(trimmed.TrimStart('#').Trim()); continue; }
            string line = trimmed.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            body = true;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}:{lineNo}";
            // "+N": N frames after the gesture above lifted
            bool relative = parts.Length >= 3 && parts[1].StartsWith('+');
            if (parts.Length < 3 || !int.TryParse(relative ? parts[1][1..] : parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)
                || frame < (relative ? 0 : 1))
                throw new FormatException($"{Where()}: expected 'line|stroke|press FRAME x,y ...', got '{line}'");
            if (relative) frame += plan.Gestures.Count > 0 ? plan.Gestures[^1].UpFrame + 1 : 1;
            int at = 2;
            float speed = DefaultSpeed;
            if (parts[0] == "line" && parts[at] == "speed")
            {
                if (parts.Length < 5 || !float.TryParse(parts[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out speed) || !(speed > 0))
                    throw new FormatException($"{Where()}: 'speed' wants a number of units a frame above 0");
                at += 2;
            }
            var points = new List<Vector2>();
            for (int i = at; i < parts.Length; i++)
            {
                var xy = parts[i].Split(',');
                if (xy.Length != 2
                    || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    || !float.IsFinite(x) || !float.IsFinite(y))
                    throw new FormatException($"{Where()}: '{parts[i]}' is not a point x,y");
                points.Add(new Vector2(x, y));
            }
            var gesture = parts[0] switch
            {
                "line" => new Gesture(frame, true, Walk(points, speed)),
                "stroke" => new Gesture(frame, true, points.ToArray()),
                "press" => new Gesture(frame, false, points.ToArray()),
                _ => throw new FormatException($"{Where()}: unknown gesture '{parts[0]}'; use line, stroke or press"),
            };
            if (plan.Gestures.Count > 0 && plan.Gestures[^1].UpFrame >= frame)
                throw new FormatException($"{Where()}: starts on frame {frame}, before the gesture above has lifted (frame {plan.Gestures[^1].UpFrame})");
            plan.Gestures.Add(gesture);
        }
        return plan;
    }

    /// <summary>The points of a walk along waypoints at a steady speed, one a frame, both ends included.</summary>
    public static Vector2[] Walk(IReadOnlyList<Vector2> waypoints, float speed)
    {
        var points = new List<Vector2> { waypoints[0] };
        for (int i = 1; i < waypoints.Count; i++)
        {
            var a = waypoints[i - 1];
            var b = waypoints[i];
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / speed));
            for (int s = 1; s <= steps; s++) points.Add(Vector2.Lerp(a, b, s / (float)steps));
        }
        return points.ToArray();
    }

    public string Format()
    {
        var text = new StringBuilder();
        foreach (var note in Notes) text.Append("# ").Append(note).Append('\n');
        foreach (var g in Gestures)
        {
            text.Append(g.InWorld ? "stroke " : "press ").Append(g.Frame.ToString(CultureInfo.InvariantCulture));
            foreach (var p in g.Points) text.Append(' ').Append(Number(p.X, g.InWorld)).Append(',').Append(Number(p.Y, g.InWorld));
            text.Append('\n');
        }
        return text.ToString();
    }

    static string Number(float v, bool world) => v.ToString(world ? "0.###" : "0.#", CultureInfo.InvariantCulture);
}
