namespace Sinkhole.Platform.Native;

/// <summary>
/// The bridge to the phone's native classes: classes looked up by name and made with no arguments, their static
/// methods called by name with text arguments, and the current activity, whose <see cref="NativeActivity.RunOnUiThread"/>
/// hands work to the interface thread. Main thread only, except where a member says otherwise.
/// </summary>
public interface INativeBridge
{
    /// <summary>Makes an object of the named class with no constructor arguments.</summary>
    /// <exception cref="NativeBridgeException">the class is not there.</exception>
    NativeObject CreateObject(string className);

    /// <summary>The app's current activity.</summary>
    /// <exception cref="NativeBridgeException">there is none.</exception>
    NativeActivity CurrentActivity { get; }

    /// <summary>Calls a static method of the named class with text arguments.</summary>
    /// <exception cref="NativeBridgeException">the class, or a method of that name taking that many texts, is not there.</exception>
    void CallStatic(string className, string method, params string[] args);
}
