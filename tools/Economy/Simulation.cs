using Digtown.Game.App;
using Digtown.Game.Town;

using TypeItem = Digtown.Game.Activities.TurntablePanel.TypeItem;

namespace Digtown.Economy;

/// <summary>The rewarded videos a player watches.</summary>
[Flags]
public enum Videos
{
    None = 0,
    /// <summary>The won stage's gold three times over.</summary>
    StageGold = 1,
    /// <summary>The next building unlocked by video, from the result panel's offer or its bubble.</summary>
    Buildings = 2,
    /// <summary>The free spin's prize three times over (paid spins are taken as they fall).</summary>
    WheelPrizes = 4,
    /// <summary>The bubble game's diamonds twice over.</summary>
    BubbleGame = 8,
    All = StageGold | Buildings | WheelPrizes | BubbleGame,
}

/// <summary>The town after one stage.</summary>
public sealed record StageState(
    int Stage, double Minutes, int StageGold, double Gold, double Diamonds, int Breaks,
    IReadOnlyList<string> Opened, int[] Levels, int TopLevels, int Decorations, int PaidSpins, double DiamondsMade);

/// <summary>What one played-through run ends with: the state after every stage and the stage each slot opened on.</summary>
public sealed record SimulationResult(IReadOnlyList<StageState> Stages, IReadOnlyDictionary<int, int> OpenedAt, int StageTopLevelsReached,
    IReadOnlyDictionary<string, double> Ledger);

/// <summary>
/// Plays the economy stage by stage, the way a player who wins every stage at the first try
/// does: one action point a stage, the stage's gold (three times over with videos), the
/// result panel's building offer or free spin, a return home (visitors), the bubble game when
/// it is ready, collecting every building whose cycle has run out, then spending. Chance is
/// taken at its expected value (wheel prizes, visitor rewards); the clock runs through the
/// stage, the result and the town, and a player out of action points leaves until they are full
/// again, coming back to one payout of each building. Tasks, the shake game and pictures are
/// left out: whatever they pay is on top of what this promises.
/// </summary>
public sealed class Simulation
{
    /// <summary>Seconds of the vending machine, the result panel and a visit to the town around each stage.</summary>
    public const double VendingSeconds = 6, ResultSeconds = 10, TownSeconds = 30;
    /// <summary>Share of a stage's time limit a winning player uses.</summary>
    public const double PlayShare = 0.7;
    /// <summary>Seconds of one spin (turning, the pause, collecting) and of the video that triples its prize.</summary>
    public const double SpinSeconds = 8, VideoSeconds = 20;
    /// <summary>Share of the bubble game's diamond bubbles a casual player taps.</summary>
    public const double BubbleCatch = 0.5;
    /// <summary>Diamonds kept back for a revive or the map slider instead of spinning them.</summary>
    public const int DiamondKeep = 10;

    readonly EconomyInputs _in;
    readonly Videos _videos;
    readonly Building[] _production, _decorations;
    readonly Dictionary<int, Slot> _slots = new();
    readonly Dictionary<int, int> _openedAt = new();
    readonly Dictionary<string, double> _ledger = new();
    double _t, _gold, _diamonds, _apBonus, _diamondsMade;
    int _ap, _apStamp, _freeTurns, _homeReturns, _playCount, _breaks, _paidSpins;
    readonly Dictionary<WheelSlot, double> _buildChance = new();
    List<string> _openedNow = new();
    int _stage;

    sealed class Slot(Building b)
    {
        public readonly Building B = b;
        public bool Open;
        public int Level = 1;
        public double CycleStart;
        public Level Current => B.Levels[Level - 1];
        public bool AtTop => Level >= B.Levels.Length;
    }

    Simulation(EconomyInputs inputs, Videos videos)
    {
        _in = inputs;
        _videos = videos;
        foreach (var b in inputs.Buildings) _slots[b.Id] = new Slot(b);
        _production = inputs.Buildings.Where(b => b.Production && b.Levels.Length > 0).OrderBy(b => b.Id).ToArray();
        _decorations = inputs.Buildings.Where(b => !b.Production).OrderBy(b => b.Id).ToArray();
        _gold = inputs.StartGold;
        _diamonds = inputs.StartDiamonds;
        _ap = inputs.StartActionPoints;
    }

    /// <summary>Plays <paramref name="stageCount"/> stages; stages the table lacks pay <see cref="StageRewards.Gold"/> and take the mean time limit.</summary>
    public static SimulationResult Run(EconomyInputs inputs, Videos videos, int stageCount = 40) =>
        new Simulation(inputs, videos).Play(stageCount);

    SimulationResult Play(int stageCount)
    {
        var rows = new List<StageState>();
        double meanTime = _in.Stages.Length > 0 ? _in.Stages.Average(s => s.Time) : 60;
        int topReached = 0;
        for (_stage = 1; _stage <= stageCount; _stage++)
        {
            var row = _in.Stages.FirstOrDefault(s => s.Id == _stage);
            int stageGold = row?.Gold ?? StageRewards.Gold(_stage);
            double time = row?.Time ?? meanTime;
            _openedNow = new List<string>();
            PlayStage(stageGold, time);
            var levels = _production.Select(b => _slots[b.Id].Open ? _slots[b.Id].Level : 0).ToArray();
            int top = _production.Count(b => _slots[b.Id].Open && _slots[b.Id].AtTop);
            if (top == _production.Length && topReached == 0) topReached = _stage;
            rows.Add(new StageState(_stage, _t / 60, stageGold * Times(Videos.StageGold, 3), _gold, _diamonds, _breaks, _openedNow, levels, top,
                _decorations.Count(d => _slots[d.Id].Open), _paidSpins, _diamondsMade));
        }
        return new SimulationResult(rows, _openedAt, topReached, _ledger);
    }

    void PlayStage(int stageGold, double time)
    {
        Regenerate();
        if (_ap <= 0)
        {
            // Out of action points: the player leaves and is back when they are full again.
            var (period, cap) = EconomyInputs.ActionPoints;
            _t = Math.Max(_t, _apStamp + (double)(cap - _ap) * period);
            Regenerate();
            _breaks++;
            Collect();
        }
        if (_ap >= EconomyInputs.ActionPoints.Cap) _apStamp = (int)_t;
        _ap--;
        _t += VendingSeconds + PlayShare * time + ResultSeconds;

        Gold(stageGold * Times(Videos.StageGold, 3), "stages");
        _playCount++;
        var next = _production.Where(b => b.LvLimit >= _stage).OrderBy(b => b.LvLimit).FirstOrDefault();
        if (next != null && _stage >= next.LvLimit)
        {
            if (!_slots[next.Id].Open && (Watches(Videos.Buildings) || Pay(next))) Unlock(next);
        }
        else if (_in.WinsPerFreeSpin > 0 && ++_freeTurns >= _in.WinsPerFreeSpin)
        {
            _freeTurns = 0;
            Spin(Times(Videos.WheelPrizes, 3));
        }

        if (_in.ReturnsPerVisitor > 0 && ++_homeReturns >= _in.ReturnsPerVisitor)
        {
            _homeReturns = 0;
            Visitor();
        }
        Collect();
        if (_playCount > 3)
        {
            _t += _in.BubbleSeconds;
            Diamonds((_in.BubbleBase + _in.BubblePot * BubbleCatch) * Times(Videos.BubbleGame, 2), "the bubble game");
            _playCount = 0;
            Collect();
        }
        Spend();
        _t += TownSeconds;
    }

    bool Watches(Videos v) => (_videos & v) != 0;

    int Times(Videos v, int times) => Watches(v) ? times : 1;

    void Regenerate()
    {
        if (MainGame.RegenerateActionPoint(_ap, _apStamp, (int)_t, out int ap, out int stamp)) (_ap, _apStamp) = (ap, stamp);
        int whole = (int)_apBonus;
        _ap += whole;
        _apBonus -= whole;
    }

    /// <summary>Gold earned (positive) or spent (negative), booked under where it came from or went.</summary>
    void Gold(double amount, string what)
    {
        _gold += amount;
        Book(amount > 0 ? "gold from " + what : "gold on " + what, Math.Abs(amount));
    }

    void Diamonds(double amount, string what)
    {
        _diamonds += amount;
        if (amount > 0) _diamondsMade += amount;
        Book(amount > 0 ? "diamonds from " + what : "diamonds on " + what, Math.Abs(amount));
    }

    void Book(string key, double amount) => _ledger[key] = _ledger.GetValueOrDefault(key) + amount;

    void Collect()
    {
        foreach (var b in _production)
        {
            var s = _slots[b.Id];
            if (!s.Open || _t - s.CycleStart < s.Current.Time) continue;
            Diamonds(s.Current.Output, "buildings");
            s.CycleStart = _t;
        }
    }

    bool Pay(Building b)
    {
        if (b.ForGold && _gold >= b.GoldUnlock) { Gold(-b.GoldUnlock, b.Production ? "buildings" : "decorations"); return true; }
        if (b.ForDiamonds && _diamonds >= b.DiamondUnlock) { Diamonds(-b.DiamondUnlock, b.Production ? "buildings" : "decorations"); return true; }
        return false;
    }

    void Unlock(Building b)
    {
        var s = _slots[b.Id];
        if (s.Open) return;
        s.Open = true;
        s.CycleStart = _t;
        _openedAt[b.Id] = _stage;
        _openedNow.Add(b.Name);
    }

    /// <summary>
    /// Opens what is due, then buys the cheapest upgrade or decoration while the gold above the
    /// savings for the next building allows, then spends spare diamonds on decorations and spins.
    /// </summary>
    void Spend()
    {
        bool bought = true;
        while (bought)
        {
            bought = false;
            foreach (var b in _production.Where(b => !_slots[b.Id].Open && b.LvLimit <= _stage))
            {
                if (Watches(Videos.Buildings) || Pay(b)) { Unlock(b); bought = true; }
            }

            double goldFree = _gold - GoldReserve(), diamondsFree = _diamonds - DiamondReserve() - DiamondKeep;
            var upgrades = _production.Select(b => _slots[b.Id]).Where(s => s.Open && !s.AtTop)
                .Select(s => (Cost: (double)s.Current.Cost, On: "upgrades", Buy: (Action)(() => s.Level++)));
            var goldDecorations = AvailableDecorations().Where(d => d.ForGold)
                .Select(d => (Cost: (double)d.GoldUnlock, On: "decorations", Buy: (Action)(() => Unlock(d))));
            var cheapest = upgrades.Concat(goldDecorations).OrderBy(c => c.Cost).FirstOrDefault();
            if (cheapest.Buy != null && cheapest.Cost <= goldFree)
            {
                Gold(-cheapest.Cost, cheapest.On);
                cheapest.Buy();
                bought = true;
                continue;
            }
            var decoration = AvailableDecorations().Where(d => d.ForDiamonds).OrderBy(d => d.DiamondUnlock).FirstOrDefault();
            if (decoration != null && decoration.DiamondUnlock <= diamondsFree)
            {
                Diamonds(-decoration.DiamondUnlock, "decorations");
                Unlock(decoration);
                bought = true;
                continue;
            }
            if (_in.SpinCost > 0 && diamondsFree >= _in.SpinCost)
            {
                Diamonds(-_in.SpinCost, "spins");
                _paidSpins++;
                Spin(1);
                bought = true;
            }
        }
    }

    IEnumerable<Building> AvailableDecorations() => _decorations.Where(d => !_slots[d.Id].Open && d.LvLimit <= _stage);

    /// <summary>Gold kept for the next gold-priced building: its price less the gold of the stages up to its level limit.</summary>
    double GoldReserve()
    {
        if (Watches(Videos.Buildings)) return 0;
        var next = _production.FirstOrDefault(b => !_slots[b.Id].Open && b.ForGold);
        if (next == null) return 0;
        double coming = 0;
        for (int s = _stage + 1; s <= next.LvLimit; s++) coming += _in.Stages.FirstOrDefault(x => x.Id == s)?.Gold ?? StageRewards.Gold(s);
        return Math.Max(0, next.GoldUnlock - coming);
    }

    /// <summary>Diamonds kept for the next diamond-priced building.</summary>
    double DiamondReserve()
    {
        if (Watches(Videos.Buildings)) return 0;
        return _production.FirstOrDefault(b => !_slots[b.Id].Open && b.ForDiamonds)?.DiamondUnlock ?? 0;
    }

    /// <summary>One spin at its expected value, the prize <paramref name="factor"/> times over.</summary>
    void Spin(int factor)
    {
        double sum = _in.Wheel.Sum(w => w.Prob);
        if (sum <= 0) return;
        _t += SpinSeconds + (factor > 1 ? VideoSeconds : 0);
        foreach (var slot in _in.Wheel)
        {
            double p = slot.Prob / sum;
            var kind = slot.Kind;
            if (kind == TypeItem.Build)
            {
                var locked = slot.Groups.Select(g => _in.Buildings.Where(b => b.Group == g && !_slots[b.Id].Open).OrderBy(b => b.Id).FirstOrDefault())
                    .FirstOrDefault(b => b != null);
                if (locked != null)
                {
                    double chance = _buildChance.GetValueOrDefault(slot) + p;
                    if (chance >= 1) { chance -= 1; Unlock(locked); }
                    _buildChance[slot] = chance;
                    continue;
                }
                kind = slot.Replace;
            }
            Prizes(kind, slot.Num * p * factor);
        }
    }

    void Prizes(TypeItem kind, double amount)
    {
        switch (kind)
        {
            case TypeItem.Diamod: Diamonds(amount, "the wheel"); break;
            case TypeItem.Gold: Gold(amount, "the wheel"); break;
            case TypeItem.ActionPoint: _apBonus += amount; break;
        }
    }

    void Visitor()
    {
        double total = _in.VisitorRewards.Sum(r => r.rate);
        if (total <= 0) return;
        foreach (var r in _in.VisitorRewards)
        {
            double amount = r.cost * r.rate / total;
            switch (r.type)
            {
                case RewardHudType.Gold: Gold(amount, "visitors"); break;
                case RewardHudType.Diamond: Diamonds(amount, "visitors"); break;
                case RewardHudType.ActionPoint: _apBonus += amount; break;
            }
        }
    }
}
