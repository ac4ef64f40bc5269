using System.Numerics;
using Digtown.Engine.AI;
using Digtown.Engine.Core;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A walker that wanders between fixed points on its scene's navigation surface. Its picks come
/// from its own stream, seeded by where it starts, so walking never shifts the draws that stage
/// play makes from the engine's source (recorded stage solutions stay valid beside the town).
/// </summary>
public sealed class SimpleAI : Component
{
    public Vector3[] randomPos = [];
    [NotCloned] public NavAgent? agent;
    [NotCloned] Random? _random;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        var p = Transform.Position;
        _random = new Random(BitConverter.SingleToInt32Bits(p.X) * 31 + BitConverter.SingleToInt32Bits(p.Z));
    }

    protected override void Start()
    {
        if (agent != null) agent.Enabled = true;
    }

    protected override void Update()
    {
        if (agent == null || randomPos.Length == 0) return;
        if (!agent.HasPath || agent.PathStatus == NavPathStatus.Invalid)
            agent.SetDestination(randomPos[_random!.Next(randomPos.Length)]);
    }
}

/// <summary>A set of points for walkers, authored with the scene.</summary>
public sealed class AIRandomPos : Component
{
    public Vector3[] pos = [];
}
