using System.Text;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>The card progress of one manager, as the pages show it (rebuilt from the save on every change).</summary>
public sealed class MagItem
{
    public int magId;

    /// <summary>0 (not hired) to 10.</summary>
    public int level;

    /// <summary>Cards held beyond the one used for hiring.</summary>
    public int CurrentCard;

    /// <summary>Cards the next level costs; 0 when not hired.</summary>
    public int TargetCard;

    /// <summary>Contracts the next level costs; 0 when not hired.</summary>
    public int TargetContract;
}

/// <summary>What the top-up page would charge for the next level, worked out from what the player holds now.</summary>
/// <param name="MissingCards">Cards the player lacks (0 when enough are held).</param>
/// <param name="MissingContracts">Contracts the player lacks.</param>
/// <param name="SpendCards">Held cards the level-up takes.</param>
/// <param name="SpendContracts">Held contracts the level-up takes.</param>
/// <param name="Diamonds">Diamonds for the shortfall only.</param>
/// <param name="Priced">False when something is missing that has no positive price (a bad table): no top-up then, never a free one.</param>
public readonly record struct TopUpQuote(int MissingCards, int MissingContracts, int SpendCards, int SpendContracts, int Diamonds, bool Priced = true);

/// <summary>The pure rules of managers: red dots, card bars, the top-up price and the skill text.</summary>
public static class ManagerRules
{
    public const int MaxLevel = GameData.MangerMaxLevel;

    /// <summary>The green colour of the next level's gains in a skill text.</summary>
    public const string GainOpen = "<color=#45b713>(", GainClose = ")</color>";

    /// <summary>A saved level brought into 0..10 (a save edited by hand must not show level 37).</summary>
    public static int ClampLevel(int level) => Math.Clamp(level, 0, MaxLevel);

    /// <summary>Whether a hired manager below the top has something to show: it can level up, or its page was never opened.</summary>
    public static bool ListRedDot(int level, int cards, int targetCard, int contracts, int targetContract, bool unlocked) =>
        level >= 1 && level < MaxLevel && ((cards >= targetCard && contracts >= targetContract) || !unlocked);

    /// <summary>The upgrades page's card dot needs strictly more than the price of both.</summary>
    public static bool UpgradeCardRedDot(int level, int cards, int cardCost, int contracts, int contractCost) =>
        level >= 1 && level < MaxLevel && contracts > contractCost && cards > cardCost;

    /// <summary>
    /// The card bar's fill: cards over the target, 0..1. A target of 0 or less (nothing to collect,
    /// or a bad row) shows a full bar instead of dividing by zero.
    /// </summary>
    public static float CardFill(int cards, int target)
    {
        if (target <= 0) return 1f;
        if (cards <= 0) return 0f;
        return Math.Min(1f, (float)cards / target);
    }

    /// <summary>
    /// The top-up price: the held cards and contracts go towards the level (up to its price) and
    /// only the shortfall is paid in diamonds. Costs below 0 count as 0.
    /// </summary>
    public static TopUpQuote Quote(int cardCost, int contractCost, int cards, int contracts, int diamondsPerCard, int diamondsPerContract)
    {
        cardCost = Math.Max(0, cardCost);
        contractCost = Math.Max(0, contractCost);
        cards = Math.Max(0, cards);
        contracts = Math.Max(0, contracts);
        var missingCards = Math.Max(0, cardCost - cards);
        var missingContracts = Math.Max(0, contractCost - contracts);
        var diamonds = (long)missingCards * Math.Max(0, diamondsPerCard) + (long)missingContracts * Math.Max(0, diamondsPerContract);
        var priced = (missingCards == 0 || diamondsPerCard > 0) && (missingContracts == 0 || diamondsPerContract > 0);
        return new TopUpQuote(missingCards, missingContracts, cardCost - missingCards, contractCost - missingContracts,
            (int)Math.Min(int.MaxValue, diamonds), priced);
    }

    /// <summary>
    /// The skill text: the format filled with parameter 1, parameters 2 and 3 as percentages and
    /// parameter 4; each value the next level changes is followed by its next value in green.
    /// </summary>
    public static string SkillText(string format, ManagerUpgradeVO? current, ManagerUpgradeVO? next)
    {
        if (current == null) return format ?? "";
        var args = new string?[4];
        for (var i = 0; i < 4; i++)
        {
            var now = Param(current, i);
            var sb = new StringBuilder(Show(now));
            if (next != null && !ReferenceEquals(next, current))
            {
                var then = Param(next, i);
                if (Show(then) != Show(now)) sb.Append(GainOpen).Append(Show(then)).Append(GainClose);
            }
            args[i] = sb.ToString();
        }
        return TextFormat.Fill(format, args);
    }

    // Parameters 2 and 3 are fractions shown as percentages.
    private static float Param(ManagerUpgradeVO row, int i) => i switch
    {
        0 => row.SkillParam1,
        1 => row.SkillParam2 * 100f,
        2 => row.SkillParam3 * 100f,
        _ => row.SkillParam4,
    };

    // Two decimals at most: 0.61 × 100 in floats must read "61", not "61.00001".
    private static string Show(float v) => NumUtil.GeneralFloat(float.IsFinite(v) ? MathF.Round(v, 2) : 0f);
}
