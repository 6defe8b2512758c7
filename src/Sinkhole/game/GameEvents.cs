using Sinkhole.Platform.Core;

namespace Sinkhole.Game;

/// <summary>An event carrying the stage that just started.</summary>
public delegate void SendLevel(Level level);

/// <summary>An event carrying a scene object (a fallen block, or one entering a trigger).</summary>
public delegate void SendGameObject(SceneObject obj);
