using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Engine.UI;
using Digtown.Game.App;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The finger cutter. Each movement of a held pointer becomes one stretched stamp from the
/// last stamped point to the pointer, erasing a strip of ground along the stroke; while the
/// finger rests and the view scrolls (the cutter's own object moves), the stroke is stamped
/// again under it. A press that starts on the UI cuts nothing until the finger is lifted, unless
/// the HUD hands it on as a stroke (a drag started on a control over the stage): then the cut
/// starts where the finger went down.
///
/// Stroke angles are measured with the screen's y axis pointing up, so a stamp's long axis lies
/// along the stroke on the world's y-up plane whatever way the window counts its rows.
/// </summary>
public sealed class CutWall : NormalSingleMono<CutWall>
{
    public const int CutSound = 1014;

    public int Layers = ~0;
    public PaintMode Paint = PaintMode.Cut;
    public Texture? Shape;
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public float Intercept;
    public float Stretch = 1f;
    public float _maxSoundLength = 1f;
    public float _soundInterval = 1f;

    [NotCloned] Vector2 lastMousePosition;
    [NotCloned] float lastAngle;
    [NotCloned] Vector3 _lastObjPos;
    [NotCloned] bool _isDown;
    [NotCloned] bool _canDrag = true;
    [NotCloned] float _curInterval;
    [NotCloned] bool _active = true;

    public float LastAngle => lastAngle;
    public bool IsDown => _isDown;
    public bool IsActive => _active;

    /// <summary>Switches the per-frame processing on or off.</summary>
    public void Active(bool active)
    {
        _active = active;
        if (!active) _isDown = false;
    }

    protected override void Update()
    {
        if (!_active) return;
        var pointer = EngineInput.PointerPosition;
        if (EngineInput.PointerDown)
        {
            _canDrag = !EngineInput.IsPointerOverUI();
            if (EngineInput.TouchCount > 0 && EngineInput.IsPointerOverUI(EngineInput.GetTouch(0).FingerId)) _canDrag = false;
        }
        if (EngineInput.PointerUp) _canDrag = true;
        else if (!_canDrag)
        {
            if (!EngineInput.PointerHeld || !EventSystem.Instance.PressPassedThrough) return;
            _canDrag = true;
            Begin(EventSystem.Instance.PressPosition);
        }

        if (_isDown)
        {
            var own = Transform.Position;
            if (own != _lastObjPos)
            {
                _lastObjPos = own;
                Stamp(lastMousePosition, pointer);
            }
            if (Vector2.Distance(pointer, lastMousePosition) >= _maxSoundLength)
            {
                if (_curInterval < _soundInterval) _curInterval += Time.DeltaTime;
                else
                {
                    _curInterval = 0;
                    StageOutput.PlaySound(CutSound, 1f);
                }
            }
        }
        if (EngineInput.PointerDown) Begin(pointer);
        if (EngineInput.PointerUp)
        {
            _isDown = false;
            MsgCenter.Instance.Send(EventList.OnCutEnd, GameUtil.EmptyParams);
        }
        if (EngineInput.PointerHeld && _isDown && pointer != lastMousePosition)
        {
            Stamp(lastMousePosition, pointer);
            lastMousePosition = pointer;
        }
    }

    void Begin(Vector2 at)
    {
        _curInterval = _soundInterval;
        _lastObjPos = Transform.Position;
        lastMousePosition = at;
        _isDown = true;
        MsgCenter.Instance.Send(EventList.OnCutStart, GameUtil.CreateParams(lastMousePosition));
    }

    /// <summary>Stamps the stroke between two window points; the angle of the last real stroke is kept for a tap.</summary>
    public void Stamp(Vector2 from, Vector2 to)
    {
        var camera = Camera.Main;
        if (camera == null || Shape == null) return;
        if (from != to) lastAngle = StrokeAngle(from, to);
        var a = Terrain.ScreenToWorld(from, Intercept, camera);
        var b = Terrain.ScreenToWorld(to, Intercept, camera);
        var centre = (a + b) * 0.5f;
        float length = Vector3.Distance(a, b);
        Terrain.StampAll(Paint, new Vector2(centre.X, centre.Y), new Vector2(Size.X, MathF.Max(Size.Y, length * Stretch)),
            lastAngle, Shape, Color, Layers);
    }

    /// <summary>The stamp angle for a stroke between window points (rows counted downwards).</summary>
    public static float StrokeAngle(Vector2 from, Vector2 to)
    {
        float dx = to.X - from.X, dy = from.Y - to.Y;
        return MathF.Atan2(dx, dy) * -57.29578f;
    }
}
