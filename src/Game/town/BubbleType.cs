namespace Digtown.Game.Town;

/// <summary>What a bubble of the bubble game does when it is tapped.</summary>
public enum BubbleType
{
    /// <summary>Adds its points to the score.</summary>
    BUBBLE = 1,
    /// <summary>Gives a lost life back.</summary>
    HEART = 2,
    /// <summary>Takes a life.</summary>
    BOOM = 3,
    /// <summary>Adds its diamonds to the pot paid on a win.</summary>
    DIAMOND = 4,
}
