/*
 * Supplies sprite names for orders, fixed or built from a number.
 */
using System.Globalization;

namespace CocoaWorks.Game.Features.Orders;

/// <summary>The sprite names the order page shows.</summary>
public static class OrderIcons
{
    public const string Vip = "VIP", DarkChocolate = "DarkChocolate", MilkChocolate = "MilkChocolate";

    /// <summary>
    /// Out-of-range numbers use the nearest end: 0 gives provider1.
    /// </summary>
    public static string Provider(int n) => "provider" + Math.Clamp(n, 1, 6).ToString(CultureInfo.InvariantCulture);
}
