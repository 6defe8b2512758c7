using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.UI;

namespace Sinkhole.UI;

/// <summary>
/// The Levels screen: every won level as a tile (<c>Level1</c> ... <c>LevelN</c>) with its stars and best time, four
/// rows of them at a time, scrolled so the current level shows (with as many levels before it as fit); a tile plays
/// that level's run again. Beside
/// them the star total and the hole's rim colours the stars have unlocked, one to pick. Opened from the title and
/// from the pause panel.
/// </summary>
public sealed class LevelsScreen : Behaviour
{
    public const int Columns = 4;
    public const int Rows = 4;
    public const int PerPage = Columns * Rows;

    public SceneObject? panel;
    public Text? starTotal;
    public Text? nextSkin;
    public Text? pageText;
    public Text? emptyText;
    public SceneObject? prevButton;
    public SceneObject? nextButton;
    public LevelTile[] tiles = [];
    /// <summary>One swatch per skin of <see cref="HoleSkins.All"/>, in order.</summary>
    public SkinSwatch[] swatches = [];

    /// <summary>Opened over the pause panel: closes with it.</summary>
    private bool _overPause;
    private List<(int Level, LevelRecord Record)> _levels = [];
    private int _firstRow;
    private int _current;
    private int _stars;

    public sealed class LevelTile
    {
        public required Button Button { get; init; }
        public required Image Face { get; init; }
        public required Text Number { get; init; }
        public required Text Time { get; init; }
        public required Image[] Stars { get; init; }
    }

    public sealed class SkinSwatch
    {
        public required Button Button { get; init; }
        public required Image Ring { get; init; }
        public required Image Lock { get; init; }
    }

    public bool IsOpen => SceneObject.IsAlive(panel) && panel!.ActiveSelf;

    public static readonly Color Ink = Color.FromBytes(0x24, 0x2A, 0x4A);
    public static readonly Color TileFace = Color.FromBytes(0xEC, 0xEE, 0xF4);
    public static readonly Color CurrentFace = Color.FromBytes(0xFF, 0xE8, 0x9A);

    /// <summary>Opens on the page holding <paramref name="current"/> (the level being played again, else the last won).</summary>
    public void Open(int current, bool overPause)
    {
        _overPause = overPause;
        _levels = LevelRecords.All();
        _stars = 0;
        foreach ((_, LevelRecord r) in _levels)
            _stars += r.Stars;
        _current = current;
        int at = _levels.FindIndex(l => l.Level == current);
        int row = (at >= 0 ? at : Math.Max(0, _levels.Count - 1)) / Columns;
        _firstRow = Math.Clamp(row - (Rows - 1), 0, LastFirstRow);
        if (!overPause)
            SceneTransmission.Held = true;
        panel?.SetActive(true);
        Fill();
        EventStream.Emit("panelShown", ("panel", "levels"), ("levels", _levels.Count), ("stars", _stars));
    }

    public void LevelsBackBtn()
    {
        if (!IsOpen)
            return;
        panel!.SetActive(false);
        if (!_overPause)
            SceneTransmission.Held = false;
        EventStream.Emit("panelHidden", ("panel", "levels"));
    }

    public void LevelsPrevBtn() => Turn(-1);

    public void LevelsNextBtn() => Turn(+1);

    protected override void OnUpdate()
    {
        if (!IsOpen)
            return;
        // Over the pause panel the screen goes with it (Esc resumes the game); on the title Esc closes it.
        if (_overPause ? !Platform.Core.Time.Paused : Input.GetKeyDown(Key.Escape))
            LevelsBackBtn();
    }

    // The first row of the last screenful, so the list never scrolls past its end.
    private int LastFirstRow => Math.Max(0, (_levels.Count + Columns - 1) / Columns - Rows);

    private int First => _firstRow * Columns;

    private void Turn(int by)
    {
        _firstRow = Math.Clamp(_firstRow + by * Rows, 0, LastFirstRow);
        Fill();
    }

    private void Fill()
    {
        for (int i = 0; i < tiles.Length; i++)
        {
            int k = First + i;
            LevelTile tile = tiles[i];
            bool shown = k < _levels.Count;
            tile.Button.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            (int level, LevelRecord record) = _levels[k];
            tile.Button.SceneObject.Name = "Level" + level.ToString(CultureInfo.InvariantCulture);
            tile.Number.Content = level.ToString(CultureInfo.InvariantCulture);
            tile.Face.Color = level == _current ? CurrentFace : TileFace;
            double? best = record.Best ?? BestTimes.Of(record.Stages);
            tile.Time.Content = best is double b ? b.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";
            for (int s = 0; s < tile.Stars.Length; s++)
                tile.Stars[s].Color = s < record.Stars ? UIController.LitStar : UIController.DimStar;
        }
        if (pageText is not null)
        {
            pageText.Content = _levels.Count == 0 ? ""
                : string.Create(CultureInfo.InvariantCulture, $"{First + 1}-{Math.Min(_levels.Count, First + PerPage)} of {_levels.Count}");
        }
        prevButton?.SetActive(_firstRow > 0);
        nextButton?.SetActive(_firstRow < LastFirstRow);
        if (emptyText is not null)
            emptyText.Content = _levels.Count == 0 ? "Win a level and it waits here, to be played again." : "";
        if (starTotal is not null)
            starTotal.Content = StarsText(_stars);
        if (nextSkin is not null)
        {
            nextSkin.Content = HoleSkins.StarsToNext(_stars) is int more
                ? string.Create(CultureInfo.InvariantCulture, $"{more} more for the next rim colour")
                : "Every rim colour unlocked";
        }
        FillSwatches();
    }

    private void FillSwatches()
    {
        int unlocked = HoleSkins.Unlocked(_stars);
        int chosen = HoleSkins.Chosen(_stars);
        for (int i = 0; i < swatches.Length; i++)
        {
            swatches[i].Ring.Color = i == chosen ? Ink : Color.Clear;
            swatches[i].Lock.SceneObject.SetActive(i >= unlocked);
            swatches[i].Button.Interactable = i < unlocked;
        }
    }

    /// <summary>A tile: plays its level's run again.</summary>
    public void PlayLevel(int tile)
    {
        int k = First + tile;
        if (k >= _levels.Count || !LevelReplay.TryStart(_levels[k].Level))
            return;
        SceneTransmission.Held = false;
        Platform.Core.Time.Paused = false;
        GameController.GameIndex = 0;
        SceneManager.LoadScene(SceneNames.Game);
    }

    public void PickSkin(int index)
    {
        if (HoleSkins.Pick(index, _stars))
            FillSwatches();
    }

    public static string StarsText(int stars) => stars == 1 ? "1 star" : stars.ToString(CultureInfo.InvariantCulture) + " stars";
}
