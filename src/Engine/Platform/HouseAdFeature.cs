namespace Digtown.Engine.Platform;

/// <summary>The picture on a house advert's card.</summary>
public enum FeatureArt { Wheel, Town, Balls, Shake, Bubbles, Tasks }

/// <summary>A feature of Digtown that a house advert promotes: its title, a line of text, an accent colour.</summary>
public sealed record HouseAdFeature(string Title, string Tagline, string Accent, FeatureArt Art)
{
    /// <summary>The cards, shown in turn.</summary>
    public static readonly IReadOnlyList<HouseAdFeature> All =
    [
        new("Lucky Turntable", "Win stages, spin the wheel, grab diamonds!", "#FFB400", FeatureArt.Wheel),
        new("Build Your Town", "Turn your gold into shops, parks and houses.", "#3DDC97", FeatureArt.Town),
        new("Dig Deeper", "Cut the ground and float every ball to the top.", "#2EC4F1", FeatureArt.Balls),
        new("Shake It!", "Shake fast before the clock runs out for bonus diamonds.", "#FF5A5F", FeatureArt.Shake),
        new("Bubble Pop", "Pop the bubbles, dodge the bombs, fill the pot.", "#9B5DE5", FeatureArt.Bubbles),
        new("Daily Tasks", "Finish today's tasks for triple rewards.", "#FF7AC6", FeatureArt.Tasks),
    ];
}
