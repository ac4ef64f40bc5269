using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.Town;

/// <summary>
/// The collection side of the town: which fragments of which pictures the player holds,
/// where they lie on the board, and which pictures are complete; and the role queries, which
/// answer for an empty role catalogue.
///
/// Every change is saved at once through <see cref="GameData"/>: the ids of every picture
/// with a record ("UnlockPictureIDs"), each picture's received fragment indices in the order
/// received ("DebrisIndexOfPicture_" + id), their board positions ("DebrisPosOfPicture_" +
/// id, x and y in turn), and, so that a completed picture stays complete after a restart,
/// the completed ids ("CompletedPictureIDs").
/// </summary>
public sealed class SkinAndebrisDataHelp : NormalSingleScript<SkinAndebrisDataHelp>
{
    public sealed class DebrisInfo
    {
        public int id;
        /// <summary>Completed on the board.</summary>
        public bool unlock;
        /// <summary>Board positions, one per received fragment, in the order of <see cref="giveList"/>.</summary>
        public readonly List<Vector2> pos = new();
        /// <summary>Received fragment indices, in the order received.</summary>
        public readonly List<int> giveList = new();
    }

    UiConfig? uiConfig;
    public readonly Dictionary<int, int[]> roleMountInfos = new();
    readonly Dictionary<int, DebrisInfo> debrisUnLockList = new();
    readonly List<int> tempList = new();
    readonly HashSet<int> tempSet = new();

    /// <summary>Fragments granted that the home panel has not yet shown arriving: (picture id, index).</summary>
    public readonly List<(int Id, int Index)> PendingFly = new();

    /// <summary>Fragments arrived since the board was last opened (this run).</summary>
    public bool HasNewDebris { get; set; }

    protected override void OnInitialize()
    {
        uiConfig = ConfigMgr.Instance.GetConfig<UiConfig>(1);
        var data = GameData.Instance;
        var completed = new HashSet<int>(data.GetCompletedPictureIDs());
        foreach (int id in data.GetUnlockPictureIDs())
        {
            if (debrisUnLockList.ContainsKey(id)) continue;
            var info = new DebrisInfo { id = id, unlock = completed.Contains(id) };
            info.giveList.AddRange(data.GetDebrisIndexOfPicture(id));
            var xy = data.GetDebrisPosOfPicture(id);
            for (int i = 0; i + 1 < xy.Length; i += 2) info.pos.Add(new Vector2(xy[i], xy[i + 1]));
            debrisUnLockList[id] = info;
        }
    }

    public FragmentConfig[] GetAllDebrisConfig() => uiConfig?.fragmentConfig ?? [];

    /// <summary>Picture <paramref name="id"/>: element id − 1 of the list, or none.</summary>
    public FragmentConfig? GetDebrisCfg(int id)
    {
        var all = GetAllDebrisConfig();
        return id >= 1 && id <= all.Length ? all[id - 1] : null;
    }

    public DebrisInfo? GetInfo(int id) => debrisUnLockList.GetValueOrDefault(id);

    /// <summary>
    /// Draws a fragment: a picture by weight among those that can still receive one, then an
    /// index it lacks. Id 0 and index −1 when nothing can be drawn.
    /// </summary>
    public void RandomDebris(out int id, out int index)
    {
        id = 0;
        index = -1;
        tempList.Clear();
        int sum = 0;
        foreach (var cfg in GetAllDebrisConfig())
        {
            var info = debrisUnLockList.GetValueOrDefault(cfg.id);
            if (info != null && (info.unlock || info.giveList.Count >= cfg.res.Length)) continue;
            tempList.Add(cfg.id);
            sum += Math.Max(0, cfg.dropProb);
        }
        int r = sum > 0 ? Rand.Range(0, sum) : 0;
        int running = 0, drawn = 0;
        foreach (int candidate in tempList)
        {
            running += Math.Max(0, GetDebrisCfg(candidate)!.dropProb);
            if (running <= r) continue;
            drawn = candidate;
            break;
        }
        tempList.Clear();
        var picture = drawn == 0 ? null : GetDebrisCfg(drawn);
        if (picture == null || picture.res.Length == 0) return;
        id = drawn;
        if (debrisUnLockList.TryGetValue(drawn, out var record))
        {
            tempSet.Clear();
            foreach (int k in record.giveList) tempSet.Add(k);
            for (int k = 0; k < picture.res.Length; k++)
                if (!tempSet.Contains(k)) tempList.Add(k);
            index = tempList[Rand.Range(0, tempList.Count)];
            tempList.Clear();
            tempSet.Clear();
        }
        else index = Rand.Range(0, picture.res.Length);
    }

    /// <summary>Records a received fragment and saves; id 0 or an index already held changes nothing.</summary>
    public void GiveDebris(int id, int index)
    {
        if (id == 0) return;
        if (!debrisUnLockList.TryGetValue(id, out var info))
        {
            info = new DebrisInfo { id = id };
            debrisUnLockList[id] = info;
            SaveIds();
        }
        if (info.giveList.Contains(index)) return;
        info.giveList.Add(index);
        GameData.Instance.SetDebrisIndexOfPicture(id, info.giveList.ToArray());
    }

    /// <summary>Marks a picture completed and saves; a picture without a record stays as it is.</summary>
    public void DebrisUnLock(int id)
    {
        if (!debrisUnLockList.TryGetValue(id, out var info)) return;
        info.unlock = true;
        SaveIds();
    }

    public bool IsDebrisUnLock(int id) => debrisUnLockList.TryGetValue(id, out var info) && info.unlock;

    /// <summary>Replaces and saves the board positions of a picture that has a record.</summary>
    public void SaveDebrisPos(int id, List<Vector2> positions)
    {
        if (!debrisUnLockList.TryGetValue(id, out var info)) return;
        info.pos.Clear();
        info.pos.AddRange(positions);
        var xy = new float[positions.Count * 2];
        for (int i = 0; i < positions.Count; i++)
        {
            xy[i * 2] = positions[i].X;
            xy[i * 2 + 1] = positions[i].Y;
        }
        GameData.Instance.SetDebrisPosOfPicture(id, xy);
    }

    public void GetDebrisInfoOfPicture(int id, List<int> into)
    {
        into.Clear();
        if (debrisUnLockList.TryGetValue(id, out var info)) into.AddRange(info.giveList);
    }

    public void GetDebrisPos(int id, List<Vector2> into)
    {
        into.Clear();
        if (debrisUnLockList.TryGetValue(id, out var info)) into.AddRange(info.pos);
    }

    void SaveIds()
    {
        var data = GameData.Instance;
        data.SetUnlockPictureIDs(debrisUnLockList.Keys.ToArray());
        data.SetCompletedPictureIDs(debrisUnLockList.Values.Where(i => i.unlock).Select(i => i.id).ToArray());
    }

    // The role catalogue is empty: role 0, no templates, no mount points.
    public int GetCurrentRoleID() => 0;
    public string GetCurrentRoleRes() => "";
    public string GetSkinMountRes(int roleID, MountPoint point) => "";
    public int[]? GetRoleMountPoints(int roleID) => null;
}
