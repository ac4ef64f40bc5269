namespace Digtown.Engine.Platform;

/// <summary>The picture on a house advert's card.</summary>
public enum FeatureArt { Wheel, Town, Balls, Shake, Bubbles, Tasks, Pictures }

/// <summary>
/// A feature a house advert promotes: its title and line in English with the language keys
/// the game translates them by (<see cref="HouseAds.Localise"/>), an accent colour and a
/// picture. The game gives the cards (<see cref="HouseAds.Features"/>); a card shows only while
/// <see cref="Available"/> says its feature is in the build.
/// </summary>
public sealed record HouseAdFeature(string Title, string Tagline, string Accent, FeatureArt Art)
{
    public string? TitleKey { get; init; }
    public string? TaglineKey { get; init; }
    /// <summary>The game's panel the card advertises.</summary>
    public string? Panel { get; init; }
    /// <summary>Whether the feature is in the build now; none means always.</summary>
    public Func<bool>? Available { get; init; }

    public bool IsAvailable => Available?.Invoke() ?? true;
    public string TitleText => HouseAds.Text(TitleKey, Title);
    public string TaglineText => HouseAds.Text(TaglineKey, Tagline);

    /// <summary>The card while the game gives none that is available (the engine demos): the digging itself.</summary>
    public static readonly HouseAdFeature Fallback = new("Digtown", "Dig channels and float every ball to the top!", "#2EC4F1", FeatureArt.Balls);
}
