using System.Numerics;
using Digtown.Engine.AI;
using Digtown.Engine.Core;

namespace Digtown.Game.StagePlay;

/// <summary>A walker that wanders between fixed points on its scene's navigation surface.</summary>
public sealed class SimpleAI : Component
{
    public Vector3[] randomPos = [];
    [NotCloned] public NavAgent? agent;

    protected override void Awake() => agent = GetComponent<NavAgent>();

    protected override void Start()
    {
        if (agent != null) agent.Enabled = true;
    }

    protected override void Update()
    {
        if (agent == null || randomPos.Length == 0) return;
        if (!agent.HasPath || agent.PathStatus == NavPathStatus.Invalid)
            agent.SetDestination(randomPos[Rand.Range(0, randomPos.Length)]);
    }
}

/// <summary>A set of points for walkers, authored with the scene.</summary>
public sealed class AIRandomPos : Component
{
    public Vector3[] pos = [];
}
