using Digtown.Engine.Core;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>The root of a stage's common config template: the shared bottle outline art.</summary>
public sealed class StageCommonConfigPrefab : BaseMono
{
    public SceneObject? _bottleOutLine;

    public SceneObject? BottleOutLine => _bottleOutLine;
}
