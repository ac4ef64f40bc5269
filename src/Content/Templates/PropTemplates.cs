using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Templates;

/// <summary>The in-stage props: the bomb the player drops, which lights itself as it lands.</summary>
public static class PropTemplates
{
    public const string Bomb = "Barrier/Ui_zhadan";

    public static void Register() => AssetDatabase.RegisterTemplate(Bomb, MakeBomb);

    static SceneObject MakeBomb()
    {
        var root = new SceneObject("Ui_zhadan");
        var boom = LevelPieces.MakeBomb(root, 1.6f, [LevelPieces.ObstacleLayer]);
        boom.activateBoom = true;
        return root;
    }
}
