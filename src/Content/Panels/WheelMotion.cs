using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.UI;

namespace Digtown.Content.Panels;

/// <summary>
/// The wheel's pointer flap: each time a peg on the turning face passes under it, it clicks
/// (<see cref="sound"/>) and is knocked aside, then springs back. Pegs sit between the
/// sectors, at (k + 1/2) x step clockwise on the face; the face turns counter-clockwise, so a
/// peg passes when the face's angle crosses one of those. The angle is followed frame by
/// frame (the face never turns half a round within one frame), so full turns count too.
/// </summary>
public sealed class WheelTicker : Component
{
    public Transform? wheel;
    public Transform? pointer;
    public int slots = 8;
    public int sound = 1031;
    public float kick = 22f;

    [NotCloned] float _last, _unwrapped, _swing;
    [NotCloned] int _peg;
    [NotCloned] bool _started;

    /// <summary>Pegs passed since the panel was made.</summary>
    public int Ticks { get; private set; }

    protected override void OnEnable() => _started = false;

    protected override void LateUpdate()
    {
        if (wheel == null) return;
        float step = TurntablePanel.Step(slots);
        float angle = wheel.LocalAngle;
        if (!_started)
        {
            _started = true;
            _last = _unwrapped = angle;
            _peg = Peg(_unwrapped, step);
        }
        float delta = angle - _last;
        if (delta > 180) delta -= 360;
        else if (delta < -180) delta += 360;
        _last = angle;
        _unwrapped += delta;
        int peg = Peg(_unwrapped, step);
        if (peg != _peg)
        {
            _peg = peg;
            Ticks++;
            _swing = kick;
            if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(sound, 0.7f);
        }
        _swing *= MathF.Exp(-Time.DeltaTime * 14f);
        // Pegs run right to left under the pointer, so its tip is pushed left (clockwise).
        if (pointer != null) pointer.LocalAngle = -_swing;
    }

    static int Peg(float angle, float step) => (int)MathF.Floor((angle - step / 2) / step);
}

/// <summary>
/// The bulbs round the wheel's frame: at rest every other one glows in turn, while the wheel
/// turns a light chases round, and while it rests on the prize they all flash together.
/// </summary>
public sealed class RimLights : Component
{
    public TurntablePanel? panel;
    public List<Image> bulbs = new();
    public List<Image> glows = new();
    public Color lit = Color.FromHex("#FFF6C8");
    public Color dim = Color.FromHex("#C99A3A");

    [NotCloned] float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        int n = bulbs.Count;
        for (int i = 0; i < n; i++)
        {
            bool on;
            if (panel is { Spinning: true }) on = (i + (int)(_t * 18)) % 4 == 0;
            else if (panel is { Resting: true }) on = (int)(_t * 6) % 2 == 0;
            else on = (i + (int)(_t * 2.2f)) % 2 == 0;
            bulbs[i].Color = on ? lit : dim;
            if (i < glows.Count) glows[i].SceneObject.SetActive(on);
        }
    }
}
