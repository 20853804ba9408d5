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
}
