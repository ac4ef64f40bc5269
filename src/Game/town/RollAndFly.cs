using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// A currency counter: a number that follows a <see cref="GameData"/> value and, when a reward
/// is granted, flies it in. A fly-in launches up to <see cref="maxCount"/> icons from where the
/// reward was earned; they scatter, pause, then home in on <see cref="targetNode"/>. Each icon
/// that lands adds <see cref="minStep"/> to the shown number and pulses the counter's icon;
/// the last one makes the number exact. Outside a fly-in the number follows the value at once.
/// </summary>
public abstract class RollAndFly : Component
{
    public Text? text;
    public RectTransform? icon;
    public int maxCount = 10;
    public Transform? targetNode;
    public string flyEndEffect = "";
    public float effectTime = 1f;
    public int flySound = 1019;
    public Flying? fly;

    [NotCloned] public Vector2 origSize;
    [NotCloned] public int target;
    [NotCloned] public float minStep = 1f;
    [NotCloned] public float curValue = float.MinValue;
    [NotCloned] public bool isFlying;

    const float PulseHalf = 0.075f;

    public int Target => target;
    public bool IsFlying => isFlying;
    /// <summary>The number shown now.</summary>
    public int Shown => Whole(curValue);
    public int FlyingCount => fly?.Count ?? 0;

    protected abstract int GetTarget();

    protected override void Awake()
    {
        if (icon != null) origSize = icon.SizeDelta;
        fly?.CreatePool(this);
    }

    protected override void OnEnable()
    {
        isFlying = false;
        curValue = float.MinValue;
    }

    protected override void OnDisable()
    {
        fly?.RecycleAll();
        isFlying = false;
        // A pulse cut off by the switch would leave the icon at its pulsed size.
        if (icon != null) icon.SizeDelta = origSize;
    }

    protected override void Update() => OnUpdate();

    /// <summary>The counter's step of the frame; kinds add theirs after it.</summary>
    protected virtual void OnUpdate()
    {
        target = GetTarget();
        if (isFlying)
        {
            fly!.Update(Time.DeltaTime);
            return;
        }
        if (target != Whole(curValue))
        {
            curValue = target;
            ShowValue(target);
        }
    }

    /// <summary>Starts a fly-in from a point on the counter's canvas towards <see cref="targetNode"/>.</summary>
    public void Fly(Vector3 start)
    {
        if (fly == null || targetNode == null) return;
        target = GetTarget();
        // A counter that never showed a number has nothing to count up from: it shows the total.
        if (curValue == float.MinValue)
        {
            curValue = target;
            ShowValue(target);
            return;
        }
        long gain = (long)target - Whole(curValue);
        long n = Math.Min(maxCount, gain);
        if (n <= 0) return;
        minStep = (float)(gain / n);
        isFlying = true;
        fly.Launch((int)n, start, targetNode.Position);
        if (flySound != 0 && SoundMgr.HasExist) SoundMgr.Get.PlayEffect(flySound, 1f);
    }

    /// <summary>Shows the value at once, with no animation.</summary>
    public void Reresh()
    {
        target = GetTarget();
        curValue = target;
        ShowValue(target);
    }

    /// <summary>One icon has landed; <paramref name="last"/> when it was the last of the fly-in.</summary>
    internal void OnLanded(bool last)
    {
        if (last)
        {
            isFlying = false;
            curValue = target;
            ShowValue(target);
        }
        else
        {
            curValue += minStep;
            ShowValue(Whole(curValue));
        }
        if (!string.IsNullOrEmpty(flyEndEffect) && targetNode != null)
            EffectHelp.Instance.PlayEffect(flyEndEffect, targetNode.Position, effectTime);
        if (icon != null && IsActiveAndEnabled) StartRoutine(Pulse());
    }

    IEnumerator Pulse()
    {
        var rect = icon!;
        for (float t = 0; t < PulseHalf; t += Time.DeltaTime)
        {
            rect.SizeDelta = origSize * (0.8f + 0.4f * (t / PulseHalf));
            yield return null;
        }
        for (float t = 0; t < PulseHalf; t += Time.DeltaTime)
        {
            rect.SizeDelta = origSize * (1.2f - 0.4f * (t / PulseHalf));
            yield return null;
        }
        rect.SizeDelta = origSize;
    }

    void ShowValue(int value)
    {
        if (text != null) text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static int Whole(float v) => v <= int.MinValue ? int.MinValue : v >= int.MaxValue ? int.MaxValue : (int)v;

    /// <summary>
    /// The burst of icons of one counter. Each icon scatters along its own heading for
    /// <see cref="_boomTime"/>, waits its own random pause, then turns towards its landing point
    /// over one second while moving at its random speed scaled by <see cref="_curve"/> of its age.
    /// </summary>
    [CloneByValue]
    public sealed class Flying
    {
        public Vector2 _randomWait = new(0f, 0.4f);
        public Vector2 _randomAngle = new(-180f, 180f);
        public Vector2 _randomSpeed = new(100f, 200f);
        public Curve _curve = Curve.Straight(new CurveKey(0, 1), new CurveKey(1, 1));
        public float _boomTime = 0.2f;
        public float _deadDistance = 1f;
        public bool rotate;
        public SceneObject? template;

        [NotCloned] public Vector3 _startPos;
        [NotCloned] public Vector3 _endPos;
        [NotCloned] public int count;
        [NotCloned] public SceneObjectPool? pool;
        [NotCloned] public readonly List<FlyData> _flyDatas = new();
        [NotCloned] public RollAndFly? rollAndFly;

        public int Count => _flyDatas.Count;

        internal void CreatePool(RollAndFly owner)
        {
            rollAndFly = owner;
            if (template == null) return;
            template.SetActive(false);
            pool = new SceneObjectPool
            {
                Spawned = o => o.SetActive(true),
                Recycled = o => o.SetActive(false),
            };
            pool.CreatePool(template, 0);
        }

        internal void Launch(int n, Vector3 start, Vector3 end)
        {
            _startPos = start;
            _endPos = end;
            count = n;
            for (int i = 0; i < n; i++)
            {
                var obj = pool?.Spawn();
                if (obj == null) break;
                var data = new FlyData { _flyObj = obj, _endPos = end, _fly = this };
                Place(obj, start);
                var d = Flat(end - start);
                data._toTargetDir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
                data._randomAngle = Rand.Range(_randomAngle.X, _randomAngle.Y) + Degrees(data._toTargetDir);
                data._randomWait = Rand.Range(_randomWait.X, _randomWait.Y);
                data._randomSpeed = Rand.Range(_randomSpeed.X, _randomSpeed.Y);
                data.right = Unit(data._randomAngle);
                Turn(obj, data._randomAngle);
                _flyDatas.Add(data);
            }
            // Without icons there is nothing to land: the counter is exact at once.
            if (_flyDatas.Count == 0) rollAndFly?.OnLanded(true);
        }

        internal void Update(float dt)
        {
            for (int i = _flyDatas.Count - 1; i >= 0; i--) _flyDatas[i].Advance(dt);
            for (int i = _flyDatas.Count - 1; i >= 0; i--)
            {
                var data = _flyDatas[i];
                if (i >= _flyDatas.Count) continue;
                if (Vector2.Distance(Flat(data._flyObj!.Transform.Position), Flat(data._endPos)) > _deadDistance) continue;
                pool!.Recycle(data._flyObj);
                _flyDatas.RemoveAt(i);
                rollAndFly?.OnLanded(_flyDatas.Count == 0);
            }
        }

        internal void RecycleAll()
        {
            foreach (var data in _flyDatas)
                if (Alive(data._flyObj)) pool!.Recycle(data._flyObj!);
            _flyDatas.Clear();
        }

        internal void Turn(SceneObject obj, float degrees) =>
            obj.Transform.LocalRotation = rotate ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f) : Quaternion.Identity;

        /// <summary>Moves an icon to a world point; an interface element moves by its anchored position, which its layout keeps.</summary>
        internal static void Place(SceneObject obj, Vector3 world)
        {
            var rect = obj.GetComponent<RectTransform>();
            if (rect == null)
            {
                obj.Transform.Position = world;
                return;
            }
            var before = obj.Transform.LocalPosition;
            obj.Transform.Position = world;
            var after = obj.Transform.LocalPosition;
            rect.AnchoredPosition += new Vector2(after.X - before.X, after.Y - before.Y);
        }

        internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
        internal static float Degrees(Vector2 d) => MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        internal static Vector2 Unit(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

        /// <summary>One icon in flight.</summary>
        public sealed class FlyData
        {
            public SceneObject? _flyObj;
            public Vector3 _endPos;
            public float _randomAngle;
            public Vector2 _toTargetDir;
            public Flying? _fly;
            public float _randomSpeed;
            public float _randomWait;
            public Vector2 right;
            public float t;
            public float t2;

            internal void Advance(float dt)
            {
                var f = _fly!;
                var pos = _flyObj!.Transform.Position;
                var d = Flat(_endPos - pos);
                _toTargetDir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : _toTargetDir;
                float phi = Degrees(_toTargetDir);
                float heading = _randomAngle;
                if (t > f._boomTime)
                {
                    t2 += dt;
                    heading = t2 >= 1f ? phi : t2 * phi + (1f - t2) * _randomAngle;
                }
                right = Unit(heading);
                f.Turn(_flyObj, heading);
                t += dt;
                if (t > f._boomTime && _randomWait > 0f)
                {
                    _randomWait -= dt;
                    return;
                }
                var step = right * (f._curve.Evaluate(t) * _randomSpeed * dt);
                Place(_flyObj, pos + new Vector3(step, 0f));
            }
        }
    }
}
