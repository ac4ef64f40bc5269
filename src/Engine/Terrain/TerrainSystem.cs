using Digtown.Engine.Host;

namespace Digtown.Engine.Terrain;

/// <summary>
/// The terrain's frame work: after each physics step, put back balls that ended inside the
/// ground; at the end of the frame, rebuild the colliders of the chunks that stamps touched.
/// Grounds are walked in the order they were enabled.
/// </summary>
public sealed class TerrainSystem : IEngineSystem
{
    static TerrainSystem? _instance;
    readonly List<DestructibleGround> _grounds = new();

    internal static TerrainSystem Instance => _instance ??= EngineSystems.Get<TerrainSystem>();

    /// <summary>After the physics steps, before drawing.</summary>
    public int Order => -50;
    public IReadOnlyList<DestructibleGround> Grounds => _grounds;
    /// <summary>Balls put back out of the ground since the host started.</summary>
    public int BallsPutBack { get; private set; }

    internal void Add(DestructibleGround g)
    {
        if (!_grounds.Contains(g)) _grounds.Add(g);
    }

    internal void Remove(DestructibleGround g) => _grounds.Remove(g);

    public void FixedStep(float dt)
    {
        for (int i = 0; i < _grounds.Count; i++) BallsPutBack += _grounds[i].Rescue();
    }

    public void EndOfFrame()
    {
        for (int i = 0; i < _grounds.Count; i++) _grounds[i].RebuildDirtyChunks();
    }

    public void Reset()
    {
        _grounds.Clear();
        BallsPutBack = 0;
    }
}
