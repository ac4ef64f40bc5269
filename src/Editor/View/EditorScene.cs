using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;

namespace Digtown.Editor.View;

/// <summary>The editor's scene: its camera over the stage, the frozen preview, the marks over it and the controller.</summary>
public static class EditorScene
{
    public const string Name = "StageEditor";

    public static void Build(Scene scene)
    {
        _ = scene;
        // Nothing in the preview moves: generators wait, balls rest, fuses stay unlit.
        Time.TimeScale = 0;
        var root = new SceneObject(Name);
        var session = EditorController.Session;
        var camera = Cameras.World2D("EditorCamera", session.ViewSize, new Vector2(0, session.ViewY), root.Transform);
        var preview = new SceneObject("Preview", root.Transform);
        var marks = new SceneObject("Marks", root.Transform).AddComponent<EditorMarks>();
        marks.SortingLayer = SortingLayers.UI - 1;
        var controller = root.AddComponent<EditorController>();
        controller.ViewCamera = camera;
        controller.Preview = new EditorPreview(preview.Transform);
        marks.Controller = controller;
    }
}
