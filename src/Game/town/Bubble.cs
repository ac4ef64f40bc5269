using Digtown.Engine.Render;

namespace Digtown.Game.Town;

/// <summary>One bubble of the bubble game as its stream made it: what it is, how fast it rises, what its tap plays.</summary>
public sealed class Bubble
{
    public BubbleType bubbleType;
    public Sprite? icon;
    /// <summary>Points of a <see cref="BubbleType.BUBBLE"/>, diamonds of a <see cref="BubbleType.DIAMOND"/>.</summary>
    public int score;
    /// <summary>Rising speed, canvas units a second.</summary>
    public float speed;
    /// <summary>Asset ids of the tap's sound and effect.</summary>
    public int playSound, playEffect;
    /// <summary>The id of the <c>BubbleConfig</c> stream that made it.</summary>
    public int stream;
}
