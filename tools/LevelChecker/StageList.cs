using Sinkhole.Game;

namespace Sinkhole.Tools.LevelChecker;

/// <summary>The stages to check: every stage the built-in level order names, then the gentle stages.</summary>
public static class StageList
{
    public static readonly string[] Gentle = ["1-1", "1-2", "1-3"];

    public static List<string> All()
    {
        var names = new List<string>();
        var seen = new HashSet<string>();
        string[] entries = PlayerPrefsManager.DefaultLevelOrder.Split('|');
        for (int i = 1; i < entries.Length; i++)
            foreach (string name in entries[i].Split(','))
                if (seen.Add(name))
                    names.Add(name);
        foreach (string name in Gentle)
            if (seen.Add(name))
                names.Add(name);
        return names;
    }

    /// <summary>A fixed spread of <paramref name="count"/> stages across the order, always with the first and last.</summary>
    public static List<string> Spread(List<string> all, int count)
    {
        if (count >= all.Count)
            return [.. all];
        var picked = new List<string>();
        for (int i = 0; i < count; i++)
        {
            int index = (int)Math.Round(i * (all.Count - 1) / (double)(count - 1));
            if (!picked.Contains(all[index]))
                picked.Add(all[index]);
        }
        return picked;
    }
}
