using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;

namespace Digtown.Game.Town;

public enum RewardHudType { Gold = 0, Diamond = 1, ActionPoint = 2 }

/// <summary>One row of the visitor reward table.</summary>
[CloneByValue]
public sealed class RewardHudItem
{
    public RewardHudType type;
    public int cost;
    public int rate;
}

/// <summary>
/// The town's visitors (walking figures and decorations, by their anchors) and the single
/// visitor reward bubble: after a number of returns home a bubble appears over a random
/// visitor and pays a reward drawn by weight from <see cref="rewardItemTemp"/>.
/// </summary>
public sealed class ArticleManager : NormalSingleMono<ArticleManager>
{
    public List<RewardHudItem> rewardItemTemp = new();
    [NotCloned] public readonly List<Transform> articles = new();
    [NotCloned] public RewardHudPanel? currHud;
    [NotCloned] public int totalRate;

    /// <summary>Returns home since the last visitor bubble, for the whole run.</summary>
    public static int currCount;

    static ArticleManager() => GameStatics.OnEveryReset(static () => currCount = 0);

    protected override void Start()
    {
        // Highest rate first; rows of equal rate keep their order.
        var sorted = rewardItemTemp.OrderByDescending(r => r.rate).ToList();
        rewardItemTemp.Clear();
        rewardItemTemp.AddRange(sorted);
        totalRate = rewardItemTemp.Sum(r => r.rate);
    }

    public void AddArticles(Transform anchor) => articles.Add(anchor);

    public void RemoveArticles(Transform anchor) => articles.Remove(anchor);

    public void ReturnToHome()
    {
        currCount++;
        if (currCount >= GameConstant.game_random_reward) RefreshNpcQipao();
    }

    public void RefreshNpcQipao()
    {
        if (Alive(currHud)) return;
        articles.RemoveAll(a => !Alive(a.SceneObject));
        if (articles.Count == 0 || totalRate <= 0) return;
        var anchor = articles[Rand.Range(0, articles.Count)];
        int r = Rand.Range(0, totalRate);
        RewardHudItem? row = null;
        int sum = 0;
        foreach (var candidate in rewardItemTemp)
        {
            sum += candidate.rate;
            if (sum > r) { row = candidate; break; }
        }
        var hud = BuildItem.FindDeep(anchor, "hud");
        if (row == null || hud == null) return;
        currHud = HudManager.Instance.AddHud<RewardHudPanel>(hud.SceneObject, true);
        currHud?.Init(row);
        currCount = 0;
    }

    public void RemoveCurrHud()
    {
        if (currHud != null) HudManager.Instance.Remove(currHud.SceneObject);
        currHud = null;
    }
}
