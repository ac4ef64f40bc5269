/*
 * Runs one round of the bubble mini-game as a small state machine, from wiring the controls to
 * handing the town back. OnCreate connects buttons and fills the pools, then OnStart hides the
 * world, and Reset followed by Intro begins a round. When the intro clip has run, one Spawner
 * coroutine per config record feeds bubbleItems, which Update moves and trims. ClickBubble only
 * changes score, pot and hearts, and the next Update judges them and calls Win or Die. A replay
 * goes through Reset and Intro again on the same panel, so whatever a round changes must be undone
 * in Reset.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Services;
using Digtown.Game.StagePlay;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// The bubble game: a full-screen mini-game open after every four completed stages. Bubbles
/// rise from <see cref="genBar"/> towards <see cref="wall"/>, one stream per
/// <see cref="BubbleConfig"/> record, each stream starting and stopping at whole seconds
/// drawn from its ranges. Tapping a point bubble scores, a diamond bubble fills the pot, a
/// bomb costs a life and a heart gives one back. Reaching <see cref="targetScore"/> in
/// <see cref="time"/> seconds wins the pot plus <see cref="baseDiamondScore"/> diamonds, paid
/// again after an advert; losing every heart or running out of time loses. The town is
/// hidden while the panel lives; closing it shows the town again and restarts the count of
/// stages towards the next game.
///
/// The score on screen counts up to the real score rather than jumping, and every tap that
/// changes a number floats its gain up from the bubble.
/// </summary>
public sealed class BubblePanel : BaseSingleUI<BubblePanel>
{
    /// <summary>
    /// Ready turns to Playing in StartAfter, Playing to Win or Die in Update, and PlayAgain leads
    /// back to Ready through Intro. Bubbles move and the clock runs in Playing alone.
    /// </summary>
    public enum State { Ready = 0, Playing = 1, Win = 2, Die = 3 }

    /// <summary>
    /// Divisor of the progress text: a PlayCount of 6 gives 6 % 4 and shows "2/4". CanPlayBubble
    /// compares with its own literal 3, so a change here needs one there.
    /// </summary>
    public const int bubbleCountDown = 4;
    public const string ReadyGoClip = "A_ReadyGO", ScoreClip = "A_Score", HeartClip = "A_Heart";
    /// <summary>How fast the shown score catches up, as a share of the gap a second (and at least this many points).</summary>
    public const float CountUpRate = 8f;

    public int targetScore = 1000;
    public float time = 120f;
    /// <summary>
    /// Indexed by bubble type − 1; a type outside 1..Length gets no icon.
    /// </summary>
    public Sprite?[] icons = [];
    public int baseDiamondScore = 20;
    public Text? timeText;
    public Text? scoreText;
    public Text? targetScoreText;
    public Text? diamondText;
    /// <summary>The pot while the game runs.</summary>
    public Text? potText;
    public GoldRollAndFly? diamondFly;
    public SceneObject? winPanel;
    public ADButton? winRewardBtn;
    public ADButton? winPlayAgainBtn;
    public Text? tipText;
    public SceneObject? diePanel;
    public SceneObject? readyGoPanel;
    public BubbleItem? template;
    /// <summary>
    /// The length is the number of lives. With an empty array the first Update in Playing already
    /// ends the round as lost.
    /// </summary>
    public SceneObject[] hearts = [];
    public RectTransform? genBar;
    /// <summary>
    /// Its world height is where bubbles are taken back untapped; without a wall they rise with no
    /// upper limit.
    /// </summary>
    public RectTransform? wall;
    public Button? closeBtn;
    public Button? settingBtn;
    public Button? playAgainBtn;
    public Button? dieCloseBtn;
    public Button? winCloseBtn;
    /// <summary>Shows a tap's gain rising from the bubble ("+10", "+2"); pooled like the bubbles.</summary>
    public Text? gainTemplate;
    public Slider? scoreBar;

    /// <summary>
    /// Seconds left, counted down from the time field; zero or less loses the round.
    /// </summary>
    [NotCloned] float gameTime;
    /// <summary>
    /// Seconds played since the intro ended; the spawners compare their end second with it.
    /// </summary>
    [NotCloned] float gameTime2;
    [NotCloned] int diamond;
    /// <summary>
    /// Bubbles on the field. Being listed here is what makes a bubble tappable, so an item that
    /// goes back to the pool must also leave the list.
    /// </summary>
    [NotCloned] readonly List<BubbleItem> bubbleItems = new();
    /// <summary>
    /// Runs from 0 to hearts.Length and is also the index of the next heart to go dark.
    /// </summary>
    [NotCloned] int lostHeartCount;
    [NotCloned] AnimationPlayer?[] heartAnims = [];
    [NotCloned] AnimationPlayer? scoreAnim;
    [NotCloned] AnimationPlayer? readyGoAnim;
    [NotCloned] State state;
    [NotCloned] int score;
    [NotCloned] float shownScore;
    [NotCloned] ComponentPool<BubbleItem>? pool;
    [NotCloned] ComponentPool<Text>? gainPool;
    [NotCloned] readonly List<(Text Text, float Age)> gains = new();
    [NotCloned] readonly List<Routine> spawners = new();
    /// <summary>
    /// Kept so that Reset can stop an intro still running; otherwise it would start a second set of
    /// spawners on top of the new round's.
    /// </summary>
    [NotCloned] Routine? intro;
    [NotCloned] Routine? payout;
    /// <summary>
    /// Set once the advert has paid this round's second prize; Reset clears it for the next round.
    /// </summary>
    [NotCloned] bool doubled;
    /// <summary>
    /// The second last written to timeText, so the text is set only when it changes; −1 matches no
    /// shown value and forces the first write.
    /// </summary>
    [NotCloned] int shownSeconds = -1;

    public State CurrentState => state;
    public int Score => score;
    public int Diamond => diamond;
    public float GameTime => gameTime;
    public float ElapsedTime => gameTime2;
    public int LostHeartCount => lostHeartCount;
    public IReadOnlyList<BubbleItem> BubbleItems => bubbleItems;
    /// <summary>The diamonds one payout of this game's win is worth.</summary>
    public int Prize => baseDiamondScore + diamond;

    /// <summary>The game can be played: more than three stages completed since the last game.</summary>
    public static bool CanPlayBubble() => GameData.Instance.PlayCount > 3;

    /// <summary>The progress towards the next game, "2/4".</summary>
    public static string BubbleCountDownString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GameData.Instance.PlayCount % bubbleCountDown, bubbleCountDown);

    /// <summary>
    /// Both templates are switched off before their pools are built, and users of the pools switch
    /// an item on only after filling it.
    /// </summary>
    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        closeBtn?.OnClick.AddListener(DestroySelf);
        dieCloseBtn?.OnClick.AddListener(DestroySelf);
        winCloseBtn?.OnClick.AddListener(DestroySelf);
        settingBtn?.OnClick.AddListener(OnSettingPanel);
        playAgainBtn?.OnClick.AddListener(PlayAgain);
        winRewardBtn?.onAdComplate.AddListener(() => GetRewardOnAD(winRewardBtn));
        winPlayAgainBtn?.onAdComplate.AddListener(PlayAgainOnAD);
        if (template != null)
        {
            template.SceneObject.SetActive(false);
            pool = new ComponentPool<BubbleItem>();
            pool.CreatePool(template, 12);
        }
        if (gainTemplate != null)
        {
            gainTemplate.SceneObject.SetActive(false);
            gainPool = new ComponentPool<Text>();
            gainPool.CreatePool(gainTemplate, 6);
        }
    }

    /// <summary>
    /// Both hide calls are undone in OnDestroySelf, so a change to one needs its counterpart there.
    /// </summary>
    protected override void OnStart()
    {
        GameWorld.Instance.UnloadStage();
        if (BuildsManager.HasInstance) BuildsManager.Instance.Hide();
        GameWorld.Instance.HideTownSence();
        // Parallel to hearts: AddHeart uses the same index for the object and its player.
        heartAnims = hearts.Select(FindAnimation).ToArray();
        scoreAnim = scoreText == null ? null : FindAnimation(scoreText.SceneObject);
        readyGoAnim = readyGoPanel?.GetComponent<AnimationPlayer>();
        if (targetScoreText != null) targetScoreText.Value = "/" + targetScore.ToString(CultureInfo.InvariantCulture);
        // Reset has to come first, as it stops the intro routine and hides the ready-go panel that
        // Intro then starts and shows.
        Reset();
        Intro();
    }

    /// <summary>
    /// Walks from the object up through its parents and returns the nearest player, so the
    /// animation may sit on a group around the heart or text; null when there is none.
    /// </summary>
    static AnimationPlayer? FindAnimation(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<AnimationPlayer>() is { } player) return player;
        return null;
    }

    /// <summary>
    /// Puts back all that a round changes except state, which Intro sets. Score and shownScore are
    /// zeroed together so the counter jumps to 0 instead of running down.
    /// </summary>
    void Reset()
    {
        gameTime2 = 0;
        gameTime = time;
        ShowTime();
        score = 0;
        shownScore = 0;
        ShowScore();
        diamond = 0;
        doubled = false;
        if (diamondText != null) diamondText.Value = baseDiamondScore.ToString(CultureInfo.InvariantCulture);
        ShowPot();
        winPanel?.SetActive(false);
        diePanel?.SetActive(false);
        readyGoPanel?.SetActive(false);
        lostHeartCount = 0;
        foreach (var heart in hearts) heart.SetActive(true);
        foreach (var item in bubbleItems) Recycle(item);
        bubbleItems.Clear();
        foreach (var (text, _) in gains) RecycleGain(text);
        gains.Clear();
        StopRoutine(intro);
        intro = null;
        StopRoutine(payout);
        payout = null;
        StopSpawners();
    }

    /// <summary>
    /// Leaves state at Ready for the length of the clip; without a player the length is 0 and play
    /// begins after an empty wait.
    /// </summary>
    void Intro()
    {
        state = State.Ready;
        readyGoPanel?.SetActive(true);
        readyGoAnim?.Play(ReadyGoClip);
        intro = StartRoutine(StartAfter(readyGoAnim?.GetClipLength(ReadyGoClip) ?? 0f));
    }

    IEnumerator StartAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        intro = null;
        readyGoPanel?.SetActive(false);
        tipText?.SceneObject.SetActive(true);
        // Set before the spawners start, because their loops end as soon as they see another
        // state.
        state = State.Playing;
        foreach (var cfg in ConfigMgr.Instance.GetAllConfig<BubbleConfig>())
            spawners.Add(StartRoutine(Spawner(cfg)));
    }

    /// <summary>A whole number drawn uniformly from range[0] to range[1] − 1 (range[0] when the range is empty or short).</summary>
    static int DrawWhole(int[] range) => range.Length < 2 ? (range.Length == 1 ? range[0] : 0) : Rand.Range(range[0], range[1]);

    /// <summary>
    /// Uniform between the two bounds; a single entry is taken as it is, and an empty range gives
    /// 1, which leaves a scale unchanged.
    /// </summary>
    static float DrawBetween(float[] range) => range.Length < 2 ? (range.Length == 1 ? range[0] : 1f) : Rand.Range(range[0], range[1]);

    /// <summary>
    /// The end second counts from the start of play, not from the stream's own start. With
    /// lifeRange [5, 10] and endLifeRange [60, 61] the stream begins after 5 to 9 seconds and stops
    /// at 60; if the end comes before the start it makes nothing.
    /// </summary>
    IEnumerator Spawner(BubbleConfig cfg)
    {
        yield return Wait.Seconds(DrawWhole(cfg.lifeRange));
        int end = DrawWhole(cfg.endLifeRange);
        // A stream that made no wait between bubbles would make one every frame; keep a floor.
        float interval = Math.Max(cfg.interval, 0.05f);
        while (state == State.Playing && end > gameTime2)
        {
            MakeBubble(cfg);
            yield return Wait.Seconds(interval);
        }
    }

    /// <summary>
    /// The pool hands out used items, so icon, size, place and sibling order are all set anew for
    /// each bubble.
    /// </summary>
    void MakeBubble(BubbleConfig cfg)
    {
        if (pool == null || genBar == null) return;
        int type = cfg.type;
        var b = new Bubble
        {
            bubbleType = (BubbleType)type,
            icon = type >= 1 && type <= icons.Length ? icons[type - 1] : null,
            speed = DrawBetween(cfg.speed),
            playEffect = cfg.effectID,
            playSound = cfg.soundID,
            score = cfg.score,
            stream = cfg.id,
        };
        float size = DrawBetween(cfg.scale);
        var item = pool.Spawn();
        item.Init(b);
        item.SceneObject.SetActive(true);
        item.Transform.SetAsLastSibling();
        var bar = genBar.Rect;
        // A random spot across the bar's width at its middle height, in the bar's own space. It
        // goes through world space into the space of the bubble's parent, since the two need not
        // share a parent or scale.
        var local = new Vector3(Rand.Range(bar.XMin, bar.XMax), bar.Center.Y, 0);
        var world = genBar.Transform.TransformPoint(local);
        var parent = item.Transform.Parent;
        var at = parent == null ? world : parent.InverseTransformPoint(world);
        item.Rect.AnchoredPosition = new Vector2(at.X, at.Y);
        item.Transform.LocalScale = new Vector3(size, size, 1);
        bubbleItems.Add(item);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The counter and floating gains run in every state, so they finish behind a result panel.
        UpdateShownScore(dt);
        UpdateGains(dt);
        if (state != State.Playing) return;
        // Tested before the loss, so reaching the target in the frame where time or hearts run out
        // still wins.
        if (score >= targetScore)
        {
            state = State.Win;
            Win();
            return;
        }
        if (lostHeartCount >= hearts.Length || gameTime <= 0)
        {
            state = State.Die;
            Die();
            return;
        }
        gameTime -= dt;
        ShowTime();
        gameTime2 += dt;
        float top = wall?.Transform.Position.Y ?? float.MaxValue;
        for (int i = 0; i < bubbleItems.Count; i++)
        {
            var item = bubbleItems[i];
            if (item.Transform.Position.Y >= top)
            {
                Recycle(item);
                // The index steps back after the removal, because the next bubble has moved into
                // this slot and would be skipped.
                bubbleItems.RemoveAt(i--);
                continue;
            }
            var rect = item.Rect;
            rect.AnchoredPosition += new Vector2(0, item.bubble!.speed * dt);
        }
    }

    void ShowTime()
    {
        // Cuts off the fraction: 119.98 shows as 119, and the last second of play reads 0 while
        // the round still runs.
        int seconds = (int)Math.Max(0, gameTime);
        if (seconds == shownSeconds || timeText == null) return;
        shownSeconds = seconds;
        timeText.Value = seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }

    void ShowScore()
    {
        if (scoreText != null) scoreText.Value = ((int)shownScore).ToString(CultureInfo.InvariantCulture);
        // A target of zero or less shows a full bar and avoids the division.
        if (scoreBar != null) scoreBar.SetValueWithoutNotify(targetScore <= 0 ? 1f : Math.Clamp(shownScore / targetScore, 0f, 1f));
    }

    void ShowPot()
    {
        if (potText != null) potText.Value = diamond.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Moves by a share of the gap, but by no less than 60 points a second so that it arrives. At
    /// dt 0.02 a gap of 100 moves 16 points, while a gap of 5 moves 1.2 rather than 0.8. A step
    /// that covers the gap lands exactly on the score.
    /// </summary>
    void UpdateShownScore(float dt)
    {
        if ((int)shownScore == score) return;
        float gap = score - shownScore;
        float step = Math.Max(Math.Abs(gap) * CountUpRate * dt, 60f * dt);
        shownScore = Math.Abs(gap) <= step ? score : shownScore + Math.Sign(gap) * step;
        ShowScore();
    }

    public void ClickBubble(BubbleItem item)
    {
        // A bubble already tapped or taken back at the wall is no longer listed, so a second press
        // on it counts for nothing.
        if (!bubbleItems.Remove(item)) return;
        Recycle(item);
        tipText?.SceneObject.SetActive(false);
        var b = item.bubble!;
        switch (b.bubbleType)
        {
            case BubbleType.BUBBLE:
                score += b.score;
                scoreAnim?.Play(ScoreClip);
                FloatGain(item, "+" + b.score.ToString(CultureInfo.InvariantCulture), Color.FromHex("#FFC83D"));
                break;
            case BubbleType.HEART:
                AddHeart();
                break;
            case BubbleType.BOOM:
                SubHeart();
                break;
            case BubbleType.DIAMOND:
                diamond += b.score;
                ShowPot();
                FloatGain(item, "+" + b.score.ToString(CultureInfo.InvariantCulture), Color.FromHex("#39D0FF"));
                break;
        }
    }

    /// <summary>
    /// Hearts go dark from index 0 upwards; once all are gone a further bomb changes nothing.
    /// </summary>
    void SubHeart()
    {
        if (lostHeartCount >= hearts.Length) return;
        hearts[lostHeartCount].SetActive(false);
        lostHeartCount++;
    }

    void AddHeart()
    {
        if (lostHeartCount <= 0) return;
        // Lowered first, as the heart lost last sits at the new count: with two lost, index 1
        // comes back. At full hearts the method returns early, so lives never exceed the array.
        lostHeartCount--;
        hearts[lostHeartCount].SetActive(true);
        heartAnims[lostHeartCount]?.Play(HeartClip);
    }

    void Win()
    {
        winPanel?.SetActive(true);
        if (diamondText != null) diamondText.Value = Prize.ToString(CultureInfo.InvariantCulture);
        Analytics.Event(Analytics.EventType.revenge_win_show, 0);
        winRewardBtn?.SceneObject.SetActive(true);
        // The replay button stays hidden here until GetRewardOnAD swaps it in for the reward
        // button.
        winPlayAgainBtn?.SceneObject.SetActive(false);
        StopSpawners();
        payout = StartRoutine(PayAfterTwoFrames());
    }

    /// <summary>
    /// The first prize is paid without any press, two frames after the win, and flies from the
    /// reward button that Win has just switched on.
    /// </summary>
    IEnumerator PayAfterTwoFrames()
    {
        yield return Wait.Frames(2);
        payout = null;
        Pay(winRewardBtn?.Transform);
    }

    /// <summary>Adds one prize to the diamonds and flies it into the counter from a control.</summary>
    void Pay(Transform? from)
    {
        // Prize is worked out at the moment of payment: a base of 20 and a pot of 6 add 26.
        GameData.Instance.Diamond += Prize;
        if (diamondFly != null && from != null) diamondFly.Fly(from.Position);
    }

    /// <summary>The advert of the win screen was watched: the prize is paid a second time.</summary>
    public void GetRewardOnAD(ADButton? button)
    {
        // Pays only on the win screen and once per round, however often the advert reports
        // completion.
        if (state != State.Win || doubled) return;
        doubled = true;
        button?.SceneObject.SetActive(false);
        winPlayAgainBtn?.SceneObject.SetActive(true);
        // Shows both payments together, 52 for a prize of 26, while Pay adds only the second 26.
        if (diamondText != null) diamondText.Value = (2 * Prize).ToString(CultureInfo.InvariantCulture);
        Pay(button?.Transform);
    }

    /// <summary>
    /// Update has already set the state, so bubbles on the field stand still until Reset collects
    /// them. Nothing is paid, and the pot is lost with the round.
    /// </summary>
    void Die()
    {
        diePanel?.SetActive(true);
        StopSpawners();
    }

    public void PlayAgain()
    {
        Reset();
        Intro();
    }

    public void PlayAgainOnAD() => PlayAgain();

    public void OnSettingPanel() => UIManager.Instance.Show(nameof(SettingPanel), 4, false, true, null, null);

    /// <summary>
    /// The list also holds streams that ended by themselves; clearing it keeps them from piling up
    /// over replays.
    /// </summary>
    void StopSpawners()
    {
        foreach (var s in spawners) StopRoutine(s);
        spawners.Clear();
    }

    /// <summary>
    /// Does not touch bubbleItems: the caller removes the item, or clears the list after its loop
    /// as Reset does.
    /// </summary>
    void Recycle(BubbleItem item)
    {
        if (pool == null || !EngineObject.Alive(item)) return;
        item.SceneObject.SetActive(false);
        pool.Recycle(item);
    }

    void FloatGain(BubbleItem item, string value, Color color)
    {
        if (gainPool == null) return;
        var text = gainPool.Spawn();
        text.Value = value;
        text.Color = color;
        text.SceneObject.SetActive(true);
        text.Transform.SetAsLastSibling();
        text.Transform.Position = item.Transform.Position;
        gains.Add((text, 0f));
    }

    /// <summary>
    /// A gain lives 0.8 seconds, rising 160 units a second and fading evenly, so at 0.4 seconds it
    /// is 64 units up and half transparent.
    /// </summary>
    void UpdateGains(float dt)
    {
        for (int i = 0; i < gains.Count; i++)
        {
            var (text, age) = gains[i];
            age += dt;
            if (age >= 0.8f || !EngineObject.Alive(text))
            {
                RecycleGain(text);
                gains.RemoveAt(i--);
                continue;
            }
            // The tuple is a value, so the new age has to be written back into the list.
            gains[i] = (text, age);
            text.Transform.Position += new Vector3(0, 160f * dt, 0);
            text.Alpha = 1f - age / 0.8f;
        }
    }

    void RecycleGain(Text text)
    {
        if (gainPool == null || !EngineObject.Alive(text)) return;
        text.SceneObject.SetActive(false);
        gainPool.Recycle(text);
    }

    protected override void OnDestroySelf()
    {
        base.OnDestroySelf();
        var left = state;
        StopSpawners();
        // Cleared on every close, even during the intro or in mid-game, so leaving early also uses
        // up the completed stages.
        GameData.Instance.PlayCount = 0;
        GameWorld.Instance.ShowTownSence();
        if (BuildsManager.HasInstance) BuildsManager.Instance.Show();
        // Leaving an unfinished round takes a different interstitial call from closing after a win
        // or a loss.
        if (left is State.Ready or State.Playing) InterstitialManager.Instance.ShakeHome();
        else InterstitialManager.Instance.ShakeNo();
    }
}
