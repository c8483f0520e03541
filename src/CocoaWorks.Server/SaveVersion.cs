using System.Globalization;
using System.Text.Json;

namespace CocoaWorks.SaveFormat;

/// <summary>
/// The save document's "__version__" as both the game and the server read it: plain decimal digits
/// (a bare JSON number or a quoted one) from 0 to <see cref="Max"/>, the game's 32-bit play counter.
/// No sign, no blanks, no fraction or exponent, so " 7", "-5" and "7.0" mean nothing on either side.
/// </summary>
internal static class SaveVersion
{
    public const int Max = int.MaxValue;

    public static bool TryParse(ReadOnlySpan<char> text, out int version) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out version);

    /// <summary>Reads the member's value; false for any other kind or form (callers never see a throw).</summary>
    public static bool TryRead(JsonElement member, out int version)
    {
        version = 0;
        try
        {
            return member.ValueKind switch
            {
                JsonValueKind.Number => TryParse(member.GetRawText(), out version),
                JsonValueKind.String => TryParse(member.GetString(), out version),
                _ => false,
            };
        }
        catch (InvalidOperationException)
        {
            // A string holding a lone surrogate.
            return false;
        }
    }
}
