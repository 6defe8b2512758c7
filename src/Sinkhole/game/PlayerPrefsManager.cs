using Sinkhole.Platform.Storage;

namespace Sinkhole.Game;

/// <summary>The player's progress counters and the level order, kept in the settings store.</summary>
public static class PlayerPrefsManager
{
    public const string LevelKey = "level";
    public const string LevelDifKey = "leveldif";
    public const string LevelMaxKey = "levelmax";
    public const string LevelOrderKey = "level_order";

    /// <summary>
    /// The shipped level order, used while the store holds none: runs separated by '|', stage names of one run by ','.
    /// Entry 0 is a header and never played.
    /// </summary>
    public const string DefaultLevelOrder =
        "1|1005|1008|1010|1002|1001|1003|1004|1007|1009|1011|1012|1013|1014|6|7|8|9|10|11|12|13|14|15|16|17|18|19|20|21|22|23|24|25|26|27|1006|28|29|30|31|32|33|34|35|36|37|38|39|40|41|42|43|44|45|46|47|48|49|50|51|52|53|54|55|56|57|58|59|60|61|62|63|64|65|66|67|68|69|70|71|72|73|74|75|76|77|79|80|81|82|83|84|85|86|87|88|89|90|92|93|94|95|97|98|99|100|101|102|103|104|105|106|107|108|2001|2002|2003|2004|2005|2006|2007|2008|2009|2010|20100|20101|20102|20103|20104|20106|20107|20108|20109|2011|20110|20111|20112|20113|20114|20115|20116|20117|20118|20119|2012|20120|20121|20122|20123|20124|20125|20126|20127|20128|20129|2013|20130|20131|20132|20133|20134|20135|20136|20137|20138|20139|2014|20140|2015|2016|2017|2018|2019|2020|2021|2022|2023|2024|2025|2026|2027|2028|2029|2030|2031|2032|2033|2034|2035|2036|2037|2038|2039|2041|2042|2043|2044|2045|2046|2047|2048|2049|2050|2051|2052|2053|2054|2055|2056|2057|2058|2059|2060|2061|2062|2063|2064|2065|2066|2067|2068|2069|2070|2071|2072|2073|2074|2075|2076|2077|2078|2079|2080|2081|2082|2083|2084|2085|2086|2087|2088|2089|2090|2091|2092|2093|2094|2095|2096|2097|2098|2099";

    /// <summary>Highest level number reached.</summary>
    public static int GetLevel() => Prefs.GetInt(LevelKey, 0);

    public static void SetLevel(int level) => Prefs.SetInt(LevelKey, level);

    /// <summary>Position of the next run in the level order.</summary>
    public static int GetLevelDif() => Prefs.GetInt(LevelDifKey, 0);

    public static void SetLevelDif(int level) => Prefs.SetInt(LevelDifKey, level);

    /// <summary>Set once the progress of older versions has been carried over.</summary>
    public static int GetLevelMax() => Prefs.GetInt(LevelMaxKey, 0);

    public static void SetLevelMax(int level) => Prefs.SetInt(LevelMaxKey, level);

    public static string GetLevelOrder() => Prefs.GetString(LevelOrderKey, DefaultLevelOrder);

    /// <summary>Replaces the level order; the game itself never calls this.</summary>
    public static void SetLevelOrder(string order) => Prefs.SetString(LevelOrderKey, order);

    /// <summary>Records a finished (won or skipped) run; <paramref name="level"/> is the already raised level number.</summary>
    public static void OnLevelEnd(int level)
    {
        // A player's own stage, won or skipped, is no progress.
        if (OneStageRun.Active)
            return;
        // One write for both: a death between two writes would leave the counters out of step.
        using (Prefs.BeginBatch())
        {
            SetLevel(Math.Max(GetLevel(), level));
            SetLevelDif(GetLevelDif() + 1);
        }
    }
}
