namespace Sinkhole.Platform.Core;

/// <summary>The physics world, stepped once per fixed step; it raises trigger hooks after stepping.</summary>
public interface IPhysicsSystem
{
    void Step(float dt);
}

/// <summary>Reads the window's input devices once at the start of every frame.</summary>
public interface IInputSystem
{
    void Poll();
}

/// <summary>Draws the scene and the interface at the end of every frame.</summary>
public interface IRenderSystem
{
    void Draw();
}
