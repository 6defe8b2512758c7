namespace Sinkhole.Platform.Devices;

/// <summary>Key names as scripts write them: the window library's names without their prefix (<c>LEFT_ALT</c>).</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = BuildNames();

    /// <summary>All keys the game reads, for sources that poll each of them.</summary>
    public static readonly Key[] All = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name.Replace("_", "", StringComparison.Ordinal), out key);

    /// <summary>The script name of a key: <see cref="Key.LeftAlt"/> is <c>LEFT_ALT</c>.</summary>
    public static string ToScriptName(Key key)
    {
        if (key is >= Key.Zero and <= Key.Nine)
            return ((int)key - (int)Key.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string name = key.ToString();
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsDigit(name[i - 1]))
                text.Append('_');
            text.Append(char.ToUpperInvariant(name[i]));
        }
        return text.ToString();
    }

    private static Dictionary<string, Key> BuildNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
                names[key.ToString()] = key;
        }
        for (int digit = 0; digit <= 9; digit++)
            names[digit.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Zero + digit;
        return names;
    }
}
