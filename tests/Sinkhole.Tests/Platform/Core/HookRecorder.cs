/*
 * Journals the hooks it receives as "tag:hook", so that tests can compare order across objects
 * sharing one list.
 */
using System.Collections;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Physics;

namespace Sinkhole.Tests.Platform.Core;

/// <summary>Writes every hook it receives into a shared journal, tagged with its own name.</summary>
internal sealed class HookRecorder : Behaviour
{
    /// <summary>
    /// Must be replaced in the AddComponent callback: OnCreate writes during that call, and would
    /// otherwise write to this private list.
    /// </summary>
    public List<string> journal = [];
    public string tag = "r";
    public bool startRoutineInStart;

    protected override void OnCreate() => journal.Add($"{tag}:create");

    protected override void OnStart()
    {
        journal.Add($"{tag}:start");
        if (startRoutineInStart)
            StartRoutine(Routine());
    }

    protected override void OnFixedUpdate() => journal.Add($"{tag}:fixed");
    protected override void OnUpdate() => journal.Add($"{tag}:update");
    protected override void OnLateUpdate() => journal.Add($"{tag}:late");
    protected override void OnTriggerEnter(Collider other) => journal.Add($"{tag}:enter");
    protected override void OnDestroy() => journal.Add($"{tag}:destroy");

    /// <summary>
    /// Not a hook: tests reach it through Invoke with its name and a delay.
    /// </summary>
    public void Ping() => journal.Add($"{tag}:ping");

    private IEnumerator Routine()
    {
        while (true)
        {
            journal.Add($"{tag}:routine");
            yield return null;
        }
    }
}
