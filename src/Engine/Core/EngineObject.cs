namespace Digtown.Engine.Core;

/// <summary>
/// Base of scene objects and components. Destruction is deferred to the end of the frame,
/// but from the call on the object counts as absent: <see cref="Alive"/> is the one check
/// everybody uses, and every engine query skips destroyed things.
/// </summary>
public abstract class EngineObject
{
    /// <summary>Set the moment destruction is requested.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool Alive(EngineObject? o) => o is { IsDestroyed: false };
}
