using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Physics;
using Sinkhole.StageFormat;
using Sinkhole.UI;

namespace Sinkhole.Game;

/// <summary>
/// The stage object inside a platform: builds its blocks from a stage text, and at stage start sorts them into
/// the blocks that must fall (<see cref="killBricks"/>) and those that must stay (<see cref="saveBricks"/>).
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>Block templates by shape letter: "B", "S", "C", "P".</summary>
    public Template?[] shapes = new Template?[4];

    public Platform? platform;

    /// <summary>The stage's name, for log lines about its text.</summary>
    public string stageName = "";

    public List<Block> saveBricks { get; private set; } = [];
    public List<Block> killBricks { get; private set; } = [];
    public int totalSaves { get; private set; }
    public int totalKills { get; private set; }
    /// <summary>Targets that left the platform other than through the hole since the stage started: while any has, the stage cannot be cleared.</summary>
    public int lostKills { get; private set; }

    private readonly List<Block> _gathered = [];

    public static int GetShapeIndex(string s) => s switch
    {
        "B" => 0,
        "S" => 1,
        "C" => 2,
        "P" => 3,
        _ => 0,
    };

    /// <summary>Builds one block per record under this object, then lifts or lowers the stage so its lowest block stands on height 0.</summary>
    public void GenerateLevelWithCSV(string levelData)
    {
        saveBricks = [];
        killBricks = [];
        float lowest = 999f;
        float lowestHeight = 0f;
        List<StageRecord> records = StageOverlaps.WithoutOverlaps(StageTextReader.Read(levelData, LogBadRecord), out int overlapping);
        if (overlapping > 0)
        {
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Stage '{LogText.Clean(stageName)}': {overlapping} blocks that would stand inside another block were left out."));
        }
        foreach (StageRecord record in records)
        {
            Template? template = shapes[GetShapeIndex(record.Shape)];
            if (template is null)
            {
                Log.Error($"Stage '{LogText.Clean(stageName)}': no block template for shape '{record.Shape}'.");
                continue;
            }
            SceneObject block = Objects.Instantiate(template, Transform);
            Transform t = block.Transform;
            t.LocalPosition = record.Position;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, record.Heading * (MathF.PI / 180f));
            t.LocalScale = record.Scale;

            float rel = t.Position.Y - Transform.Position.Y;
            if (rel < lowest)
            {
                lowest = rel;
                lowestHeight = t.LossyScale.Y;
            }
            ApplyRole(block, record.IsTarget);
        }
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0.5f * lowestHeight - lowest, p.Z);
    }

    /// <summary>
    /// Takes every block off the stage and builds it again from <paramref name="levelData"/>: the way out for a stage
    /// the physics failed on. The old blocks leave the world at once and are destroyed at the end of the frame.
    /// </summary>
    public void rebuildWithCSV(string levelData)
    {
        _gathered.Clear();
        SceneObject.GetComponentsInChildren(_gathered, includeInactive: true);
        foreach (Block old in _gathered)
        {
            old.SceneObject.SetActive(false);
            old.Transform.SetParent(null);
            Objects.Destroy(old.SceneObject);
        }
        _gathered.Clear();
        GenerateLevelWithCSV(levelData);
        if (SceneObject.ActiveInHierarchy)
            collectBricks();
    }

    /// <summary>Shows the stage and fills the block lists.</summary>
    public void enableLevel()
    {
        SceneObject.SetActive(true);
        collectBricks();
    }

    /// <summary>Takes a fallen block off the stage. A forbidden block is destroyed too but was never on the target list.</summary>
    public void brickFallen(Block? b)
    {
        if (b is null || !b.IsAlive)
            return;
        Objects.Destroy(b.SceneObject);
        killBricks.Remove(b);
    }

    /// <summary>Takes a block that fell off the platform off the target list; true when it was one of the stage's targets still there.</summary>
    public bool brickLost(Block b)
    {
        if (!b.IsAlive || !killBricks.Remove(b))
            return false;
        lostKills++;
        return true;
    }

    private void collectBricks()
    {
        _gathered.Clear();
        SceneObject.GetComponentsInChildren(_gathered);
        saveBricks = [];
        killBricks = [];
        foreach (Block block in _gathered)
        {
            if (block.SceneObject.Layer == Layers.SaveResting)
                saveBricks.Add(block);
            else
                killBricks.Add(block);
            block.SceneObject.GetComponent<RigidBody>()?.WakeUp();
        }
        _gathered.Clear();
        totalKills = killBricks.Count;
        totalSaves = saveBricks.Count;
        lostKills = 0;
    }

    private static void ApplyRole(SceneObject block, bool target)
    {
        block.Layer = target ? Layers.KillResting : Layers.SaveResting;
        if (block.GetComponent<Block>() is { } b)
            b.type = target ? ObjectType.Kill : ObjectType.Save;
        if (block.GetComponent<ThemedObject>() is { } themed)
            themed.color = target ? ObjectColor.KillColor : ObjectColor.SaveColor;
    }

    private void LogBadRecord(int index, string record, string why) =>
        Log.Warning($"Stage '{LogText.Clean(stageName)}': record {index} '{LogText.Clean(record, 80)}' skipped: {why}.");
}
