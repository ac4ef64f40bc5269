namespace Digtown.Game.Town;

/// <summary>Where a skin is worn on a role's figure.</summary>
public enum MountPoint
{
    Head = 0,
    Body = 1,
}
