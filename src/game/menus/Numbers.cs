using System.Globalization;

namespace ShootingRange.Game.Menus;

/// <summary>Decimal text of whole numbers for labels refreshed every frame: small ones are made once and shared.</summary>
public static class Numbers
{
    private static readonly string[] Small = MakeSmall();

    private static string[] MakeSmall()
    {
        var s = new string[101];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    public static string Text(int value) => value is >= 0 and <= 100 ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Cash and prices, one way everywhere: thousands parted by a narrow no-break space ("12 000"), so a sum
    /// reads at a glance and never breaks over two lines.
    /// </summary>
    public static string Cash(int value) => value is >= 0 and <= 100 ? Small[value] : value.ToString("#,0", CashFormat);

    /// <summary>The space between thousands in <see cref="Cash"/>.</summary>
    public const string ThousandsSpace = "\u202F";

    private static readonly NumberFormatInfo CashFormat = new() { NumberGroupSeparator = ThousandsSpace, NumberGroupSizes = [3], NegativeSign = "-" };
}
