using System.Globalization;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Game.Activities;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.App;

/// <summary>
/// The root component of the game. When created it sets the frame rate, fills the script
/// registry, finds the two cameras and adds the manager container and the global timers. On
/// its first frame it runs the daily roll-over and the start-up sequence (a <see cref="LoadTask"/>
/// of five steps, one per frame: nothing; the loading panel; the managers; the save groups;
/// the town scene, loaded additively). Once a second of game time it regenerates action
/// points; on pause, resume and quit it writes the save store.
/// </summary>
public sealed class MainGame : NormalSingleMono<MainGame>
{
    public const string TownScene = "Demo_Town";
    public const int ActionPointPeriod = 300, ActionPointCap = 10;

    Camera? _mainCamera, _uiCamera;
    int lastTime = -1;
    /// <summary>Authored; used only by the debug operations.</summary>
    public int _level;
    LoadTask? _startup;

    public Camera? MainCamera => _mainCamera;
    public Camera? UiCamera => _uiCamera;
    /// <summary>The start-up sequence, once the first frame has built it.</summary>
    public LoadTask? Startup => _startup;

    protected override void OnAwake()
    {
        Time.TargetFrameRate = 60;
        ScriptManager.Instance.Initialize();
        _mainCamera = Transform.Find("Camera/GameCamera")?.SceneObject.GetComponent<Camera>();
        _uiCamera = Transform.Find("Camera/UICamera")?.SceneObject.GetComponent<Camera>();
        SceneObject.AddComponent<ManagerCNTR>();
        SceneObject.AddComponent<TimerManager>();
    }

    protected override void Start()
    {
        DailyCheck();
        StagePlay.StageCompletePanel.PayUnpaidWin();
        var town = SceneManager.LoadAsync(TownScene, LoadMode.Additive);
        _startup = new LoadTask();
        _startup.AddTask(() => { });
        _startup.AddTask(ShowLoadingPanel);
        _startup.AddTask(() =>
        {
            ManagerCNTR.Instance.Init();
            ManagerCNTR.Instance.CallMgrsInitialize();
            ManagerCNTR.Instance.CallMgrsInitialized();
            Log.Info("管理器初始化完毕!");
        });
        _startup.AddTask(() =>
        {
            GameDataManager.Get.CreateOrLoad(GameDataType.SettingData);
            GameDataManager.Get.CreateOrLoad(GameDataType.ProfileData);
        });
        _startup.AddTask(town);
        StartRoutine(_startup.StartTask());
    }

    static void ShowLoadingPanel()
    {
        var panel = UIManager.Instance.Show<LoadingPanel>(100, false, true, null, null);
        UIManager.Instance.SetDontDestoryUI(panel, true);
    }

    protected override void Update()
    {
        int now = (int)Time.GameTime;
        if (now == lastTime) return;
        lastTime = now;
        UpdateActionPoint();
    }

    protected override void OnApplicationPause(bool paused) => Save();

    protected override void OnApplicationQuit() => Save();

    static void Save()
    {
        if (!GameDataManager.HasExist) return;
        GameDataManager.Get.Save(GameDataType.SettingData);
        GameDataManager.Get.Save(GameDataType.ProfileData);
        GameDataManager.Get.WriteToFile();
    }

    static void UpdateActionPoint()
    {
        var data = GameData.Instance;
        int now = Utils.CurrentTimeToSeconds();
        if (!RegenerateActionPoint(data.ActionPoint, data.ActionPointTime, now, out int points, out int stamp)) return;
        data.ActionPoint = points;
        data.ActionPointTime = stamp;
    }

    /// <summary>
    /// One point per whole period since the stamp, up to the cap, while the player holds no
    /// more than cap − 1; the partial period carries over into the new stamp.
    /// </summary>
    public static bool RegenerateActionPoint(int actionPoint, int stamp, int now, out int newActionPoint, out int newStamp)
    {
        long d = (long)now - stamp;
        newActionPoint = actionPoint;
        newStamp = stamp;
        if (d < ActionPointPeriod || actionPoint > ActionPointCap - 1) return false;
        newActionPoint = (int)Math.Min(actionPoint + d / ActionPointPeriod, ActionPointCap);
        newStamp = (int)(now - d % ActionPointPeriod);
        return true;
    }

    /// <summary>The daily roll-over, once per launch: another calendar day than the last login starts a new task list.</summary>
    static void DailyCheck()
    {
        var data = GameData.Instance;
        var tasks = TaskManager.Instance;
        if (!IsNewDay(data.GetLastLoginTime(), Clock.Now)) return;
        data.SetLastLoginTime();
        tasks.DailyInit();
    }

    /// <summary>
    /// True when the stored login time falls on another calendar day than now, in either
    /// direction. Text that no longer parses (the device's date format changed) counts as
    /// another day, so a new day still starts at least once per calendar day.
    /// </summary>
    public static bool IsNewDay(string? lastLogin, DateTime now)
    {
        if (!DateTime.TryParse(lastLogin, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out var last)) return true;
        return last.Date != now.Date;
    }

    public void SetLevel() => GameData.Instance.StageLevel = _level;
    public void SetGold() => GameData.Instance.Gold += _level;
    public void SetDiamond() => GameData.Instance.Diamond += _level;
    public void SetActionPoint() => GameData.Instance.ActionPoint += _level;
    public void ClearUserData() => GameData.Instance.ClearData();
}
