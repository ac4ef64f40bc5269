using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Demos;

/// <summary>Text in the world: the stage's outlined percentage, sizes, CJK, art kit sprites.</summary>
public static class TextDemo
{
    public static void Build(Scene scene)
    {
        _ = scene;
        Cameras.World2D("Camera", 8f, Vector2.Zero);
        Label("Percent", "73%", new Vector2(0, 5), 2f, Color.White);
        Label("Title", "Digtown", new Vector2(0, 2.5f), 1.2f, Color.FromHex("#FFC83D"));
        Label("Cjk", "挖掘小镇 资源不存在!", new Vector2(0, 0.8f), 0.8f, Color.White);
        for (int i = 0; i < 6; i++)
        {
            var ball = new SceneObject("Ball" + i);
            ball.Transform.LocalPosition = new Vector3(-3.75f + i * 1.5f, -2f, 0);
            var sr = ball.AddComponent<SpriteRenderer>();
            sr.Sprite = ArtKit.Get(ArtKit.BallPrefix + i);
        }
        string[] icons = [ArtKit.Coin, ArtKit.Diamond, ArtKit.Energy, ArtKit.Star, ArtKit.Lock, ArtKit.Hat];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = new SceneObject("Icon" + i);
            icon.Transform.LocalPosition = new Vector3(-3.75f + i * 1.5f, -4f, 0);
            icon.AddComponent<SpriteRenderer>().Sprite = ArtKit.Get(icons[i]);
        }
    }

    static void Label(string name, string text, Vector2 at, float size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
    }
}
