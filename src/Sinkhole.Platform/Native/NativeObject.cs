namespace Sinkhole.Platform.Native;

/// <summary>An object made through a <see cref="INativeBridge"/>; its class's static methods are reached through it.</summary>
public sealed class NativeObject(INativeBridge bridge, string className)
{
    public string ClassName { get; } = className;

    /// <summary>Calls a static method of this object's class.</summary>
    /// <exception cref="NativeBridgeException">no such method taking that many texts.</exception>
    public void CallStatic(string method, params string[] args) => bridge.CallStatic(ClassName, method, args);
}
