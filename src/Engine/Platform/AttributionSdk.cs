using Digtown.Engine.Core;

namespace Digtown.Engine.Platform;

/// <summary>
/// The install-attribution SDK: events are tracked by a 6-character token (lower-case letters
/// and digits) that the attribution dashboard hands out per event. Tracked events go to
/// analytics/attribution.jsonl; a malformed token is refused with an error.
/// </summary>
public static class AttributionSdk
{
    public static readonly EventLogFile File = new("attribution.jsonl");

    public static bool IsValidToken(string? token) =>
        token is { Length: 6 } && token.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9'));

    public static void TrackEvent(string token)
    {
        if (!IsValidToken(token))
        {
            EngineLog.Error($"AttributionSdk: event token '{token}' is not 6 lower-case letters or digits; not tracked");
            return;
        }
        File.Append("tracked_event", w => w.WriteString("token", token));
    }
}
