using Sinkhole.Platform.Core;
using Sinkhole.UI;

namespace Sinkhole.Game;

/// <summary>Sits on the root of every block. The layer carries the role at run time; <see cref="type"/> is a record of it.</summary>
public sealed class Block : Behaviour
{
    public ObjectType type;

    protected override void OnCreate()
    {
        setLayer();
        Transform.LocalScale *= 0.9f;
    }

    /// <summary>Blocks placed by hand: the role comes from the object's name.</summary>
    private void setLayer()
    {
        ThemedObject? themed = SceneObject.GetComponent<ThemedObject>();
        bool save = SceneObject.Name.Contains("save", StringComparison.Ordinal);
        SceneObject.Layer = save ? Layers.KillResting : Layers.SaveResting;
        if (themed is null)
            return;
        themed.color = save ? ObjectColor.KillColor : ObjectColor.SaveColor;
        themed.setMaterial();
    }
}
