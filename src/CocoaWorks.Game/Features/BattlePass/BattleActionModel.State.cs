using System.Globalization;
using System.Text;
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Timing;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The battle pass's saved state beside its table: the experience, the season's end and the
/// collected rewards. Experience and collections are global (the pass spans every map). The
/// season runs 30 days from the first time its end is asked for, on the trusted clock.
/// </summary>
public sealed partial class BattleActionModel
{
    public const int DaySeconds = 86400;

    /// <summary>One level's collected flags, as saved: ID "|" free "|" pass.</summary>
    public struct Claimed
    {
        public int ID;
        public bool Free;
        public bool Pass;
        public readonly string Entry => ID.ToString(CultureInfo.InvariantCulture) + "|" + (Free ? "1" : "0") + "|" + (Pass ? "1" : "0");
    }

    /// <summary>The collected entries in saved order, one per level with anything collected.</summary>
    public readonly List<Claimed> _battleList = new();

    /// <summary>Called after the experience changed.</summary>
    public Action? OnXPChanged;

    /// <summary>Called when whether something can be claimed changed (the main page sets it while shown).</summary>
    public Action? OnHaveCanClaimed;

    // The one place the pass reads the time: the trusted clock (UTC seconds, never backwards).
    private static long Now() => TimeHooks.ReadNow();

    // The season's end is written only from a confirmed clock; until then it is shown from now, unsaved.
    private static bool ClockConfirmed() => TrustedClock.IsConfirmed;

    /// <summary>The saved experience.</summary>
    public int XP
    {
        get => Math.Max(0, SaveKeys.BattleXp.Get());
        set
        {
            // Once the season is over the pass no longer moves.
            if (RestTime() <= 0) return;
            if (value < 0) value = 0;
            var could = CheckCanClaim();
            SaveKeys.BattleXp.Set(value);
            LoadLevel();
            Notify(OnXPChanged, "the experience hook");
            if (could != CheckCanClaim()) Notify(OnHaveCanClaimed, "the claimable hook");
        }
    }

    /// <summary>Unix seconds at which the season ends; written on first use as now + 30 days.</summary>
    public long ExpiredTime()
    {
        if (SaveKeys.BattleExpiredTime.Exists)
        {
            var saved = SaveKeys.BattleExpiredTime.Get();
            // An end further away than a whole season (an edited save) would never come.
            var latest = ClockConfirmed() ? Now() + (long)_day * DaySeconds : long.MaxValue;
            if (saved > 0 && saved <= latest) return saved;
            Debug.LogError($"[BattlePass] the saved season end {saved} is damaged; the season starts now");
        }
        var end = Math.Min(Now() + (long)_day * DaySeconds, int.MaxValue - 1);
        if (!ClockConfirmed()) return end;
        SaveKeys.BattleExpiredTime.Set((int)end);
        return SaveKeys.BattleExpiredTime.Get();
    }

    /// <summary>Seconds of season left; 0 or below once it is over.</summary>
    public long RestTime() => ExpiredTime() - Now();

    /// <summary>The levels reached for the saved experience.</summary>
    public void LoadLevel() => LoadLevel(XP);

    /// <summary>True when some reached level has a reward not yet collected.</summary>
    public bool CheckCanClaim()
    {
        var xp = XP;
        for (var i = BattleActions.Count - 1; i >= 0; i--)
        {
            var row = BattleActions[i];
            if (row.Xp > xp) continue;
            if (!GetClaimedStrById(row.ID, out var free, out var pass)) return true;
            if (free == 0 || pass == 0) return true;
        }
        return false;
    }

    /// <summary>The collected flags of a level (1 collected); false when the level has no entry.</summary>
    public bool GetClaimedStrById(int id, out int free, out int pass)
    {
        foreach (var c in _battleList)
        {
            if (c.ID != id) continue;
            free = c.Free ? 1 : 0;
            pass = c.Pass ? 1 : 0;
            return true;
        }
        free = pass = 0;
        return false;
    }

    /// <summary>Whether the level is reached and the reward of that track is still to collect.</summary>
    public bool CanClaim(int id, bool isFree)
    {
        var row = GetBattleVO(id);
        if (row == null || row.Xp > XP) return false;
        GetClaimedStrById(id, out var free, out var pass);
        return (isFree ? free : pass) == 0;
    }

    /// <summary>
    /// Records a collected reward. The record goes into the store unflushed, so that the grant
    /// that follows is saved with it in one write; call <see cref="CanClaim"/> first. False (and
    /// nothing written) when the reward is not there to collect.
    /// </summary>
    public bool Claim(int id, bool isFree, bool isNew)
    {
        if (!CanClaim(id, isFree)) return false;
        var could = CheckCanClaim();
        var index = _battleList.FindIndex(c => c.ID == id);
        // isNew is the row's view when it was drawn; the list itself decides.
        _ = isNew;
        if (index < 0) _battleList.Add(new Claimed { ID = id, Free = isFree, Pass = !isFree });
        else
        {
            var c = _battleList[index];
            if (isFree) c.Free = true;
            else c.Pass = true;
            _battleList[index] = c;
        }
        SaveKeys.BattleCollected.Set(Joined(), flush: false);
        if (could != CheckCanClaim()) Notify(OnHaveCanClaimed, "the claimable hook");
        return true;
    }

    private string Joined()
    {
        var sb = new StringBuilder();
        foreach (var c in _battleList)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(c.Entry);
        }
        return sb.ToString();
    }

    /// <summary>Reads the collected list; damaged entries are logged once and count as not collected.</summary>
    private void LoadSaved()
    {
        _battleList.Clear();
        if (!PlayerPrefsSQL.IsOpen) return;
        var text = SaveKeys.BattleCollected.Get() ?? "";
        var bad = 0;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryParse(part, out var c))
            {
                bad++;
                continue;
            }
            var index = _battleList.FindIndex(x => x.ID == c.ID);
            if (index < 0) _battleList.Add(c);
            else
            {
                // A level listed twice keeps whatever either entry collected.
                var old = _battleList[index];
                old.Free |= c.Free;
                old.Pass |= c.Pass;
                _battleList[index] = old;
            }
        }
        if (bad > 0) Debug.LogError($"[BattlePass] {bad} damaged entries in the saved claims are ignored (counted as not collected)");
        LoadLevel();
    }

    internal static bool TryParse(string entry, out Claimed claimed)
    {
        claimed = default;
        var f = entry.Trim().Split('|');
        if (f.Length != 3) return false;
        if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id < 1) return false;
        if (!Flag(f[1], out var free) || !Flag(f[2], out var pass)) return false;
        claimed = new Claimed { ID = id, Free = free, Pass = pass };
        return true;
    }

    private static bool Flag(string s, out bool on)
    {
        on = s == "1";
        return s == "0" || s == "1";
    }

    private static void Notify(Action? hook, string what)
    {
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Debug.LogError($"[BattlePass] {what} failed: {e.Message}"); }
    }
}
