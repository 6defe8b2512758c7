using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Rendering;
using Color = Sinkhole.Platform.Core.Color;

namespace Sinkhole.UI;

/// <summary>
/// Picks the run's colour theme and writes it into the shared slot materials, the water and the progress bar's
/// fill. A new theme is due at the first game scene of the process and after every won or skipped level; it is
/// applied when the next game scene starts, never twice the same one in a row. A retry keeps the colours.
/// </summary>
public sealed class ThemeController : Behaviour
{
    public const int SlotCount = 7;

    public static ThemeController? Instance;
    /// <summary>Index into the theme ids of the theme shown now; -1 before the first choice.</summary>
    public static int ThemeIndex = -1;

    private static bool _needRefresh = true;
    private static string? _forcedFirstTheme;
    // The shared materials hold a replayed level's theme, not the one at ThemeIndex.
    private static bool _showingReplay;

    public Material? water;
    /// <summary>The seven shared slot materials, indexed by <see cref="ObjectColor"/>.</summary>
    public Material?[] objectMaterials = new Material?[SlotCount];

    /// <summary>Where a theme id's palette text comes from; tests hand in broken palettes here.</summary>
    internal Func<string, string> paletteFor = ThemePalettes.ForId;

    private Theme? _theme;
    private ThemeScenery _scenery = ThemeScenery.ForId("01");
    private string[] _themes = [];

    static ThemeController() => ProcessState.Register(ResetStatics);

    /// <summary>Whether the next game scene will change the theme.</summary>
    public static bool NeedRefresh => _needRefresh;

    /// <summary>The theme built by this scene's theme change; null when this scene kept the previous colours.</summary>
    public Theme? CurrentTheme => _theme;

    /// <summary>The theme ids this controller draws from.</summary>
    public IReadOnlyList<string> ThemeIds => _themes;

    /// <summary>
    /// Makes the first theme of the process <paramref name="id"/> instead of a random one (the command line's
    /// --theme). Null leaves the choice random.
    /// </summary>
    public static void ForceFirstTheme(string? id) => _forcedFirstTheme = id;

    protected override void OnCreate()
    {
        Instance = this;
        ParseFirebaseColors();
    }

    public void ParseFirebaseColors() => _themes = ThemePalettes.Ids.Split(',');

    /// <summary>The id of the theme of the main game shown now (a replay's own theme aside); null before the first.</summary>
    public static string? ShownId => Instance is { } t && ThemeIndex >= 0 && ThemeIndex < t._themes.Length ? t._themes[ThemeIndex] : null;

    protected override void OnStart()
    {
        // A level played again wears the theme it was won in and leaves the main game's sequence as it stands.
        if (LevelReplay.Active)
        {
            showTheme(LevelReplay.ThemeId);
            _showingReplay = true;
        }
        else if (_needRefresh)
        {
            randomTheme();
            _needRefresh = false;
            _showingReplay = false;
        }
        else if (_showingReplay && ShownId is string back)
        {
            showTheme(back);
            _showingReplay = false;
        }
        GameController? gc = GameController.instance;
        if (gc is null || !gc.IsAlive)
        {
            Log.Warning("ThemeController: no game controller in the scene; won runs will not change the theme");
            return;
        }
        Subscribe(() => gc.onGameWin += handleGameWin, () => gc.onGameWin -= handleGameWin);
        Subscribe(() => gc.onNewGame += handleNewGame, () => gc.onNewGame -= handleNewGame);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>A won or skipped level: the next game scene gets a new theme.</summary>
    public void handleGameWin()
    {
        if (!LevelReplay.Active)
            _needRefresh = true;
    }

    public void handleNewGame(Level stage)
    {
    }

    /// <summary>The shared material of a slot; null when the scene left that slot without one.</summary>
    public Material? GetMaterial(ObjectColor color)
    {
        int slot = (int)color;
        return slot >= 0 && slot < objectMaterials.Length ? objectMaterials[slot] : null;
    }

    /// <summary>Chooses a theme other than the current one and applies it.</summary>
    internal void randomTheme()
    {
        int index = NextIndex();
        ThemeIndex = index;
        EventStream.Emit("theme", ("id", index >= 0 && index < _themes.Length ? _themes[index] : "?"));
        string palette = index >= 0 && index < _themes.Length ? paletteFor(_themes[index]) : ThemePalettes.Fallback;
        Theme theme;
        try
        {
            theme = new Theme(palette);
        }
        catch (FormatException e)
        {
            // The change is dropped here: the materials keep the colours they had.
            Log.Error($"theme '{(index < _themes.Length ? _themes[index] : "?")}': {e.Message}; the colours stay as they were");
            return;
        }
        _theme = theme;
        _scenery = ThemeScenery.ForId(index >= 0 && index < _themes.Length ? _themes[index] : "01");
        setMaterialColors();
    }

    /// <summary>Applies a theme by its id without choosing: <see cref="ThemeIndex"/> and what is due stay as they are.</summary>
    private void showTheme(string id)
    {
        try
        {
            _theme = new Theme(paletteFor(id));
            _scenery = ThemeScenery.ForId(id);
        }
        catch (FormatException e)
        {
            Log.Error($"theme '{id}': {e.Message}; the colours stay as they were");
            return;
        }
        setMaterialColors();
    }

    /// <summary>Writes the theme into the slot materials (the first two crossed), the bar's fill, and its scenery
    /// (<see cref="ThemeScenery"/>) into the water, the hole's rim and the sky.</summary>
    internal void setMaterialColors()
    {
        if (_theme is null)
            return;
        SetSlot(ObjectColor.SaveColor, _theme.killColor);
        SetSlot(ObjectColor.KillColor, _theme.saveColor);
        SetSlot(ObjectColor.DarkColor, _theme.darkColor);
        SetSlot(ObjectColor.LightColor, _theme.lightColor);
        SetSlot(ObjectColor.DoorColor, _theme.doorColor);
        SetSlot(ObjectColor.WaterColor, _theme.waterColor);
        SetSlot(ObjectColor.HoleColor, _theme.holeColor);
        if (water is not null)
            water.Color = _scenery.Sea;
        else
            Log.Warning("ThemeController: no water material set; the water keeps its colour");
        SlotMaterials.Rim.Color = _scenery.Rim ?? _theme.doorColor;
        SlotMaterials.Sky = _scenery.Sky;
        if (Camera.Main is not null)
            Camera.Main.BackgroundColor = _scenery.Sky;
        ProgressBar.Instance?.ChangeFillColor(_theme.darkColor);
    }

    private int NextIndex()
    {
        if (_forcedFirstTheme is string forced)
        {
            _forcedFirstTheme = null;
            int at = Array.IndexOf(_themes, forced);
            if (at >= 0)
                return at;
            Log.Warning($"theme '{forced}' is not one of {ThemePalettes.Ids}; choosing at random");
        }
        if (_themes.Length < 2)
            return 0;
        int index;
        do
            index = Rng.Range(0, _themes.Length);
        while (index == ThemeIndex);
        return index;
    }

    private void SetSlot(ObjectColor slot, Color color)
    {
        Material? material = GetMaterial(slot);
        if (material is null)
        {
            Log.Warning($"ThemeController: no material for slot {slot}; it keeps its colour");
            return;
        }
        material.Color = color;
    }

    private static void ResetStatics()
    {
        Instance = null;
        ThemeIndex = -1;
        _needRefresh = true;
        _forcedFirstTheme = null;
        _showingReplay = false;
    }
}
