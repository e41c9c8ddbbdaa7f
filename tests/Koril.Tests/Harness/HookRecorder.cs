/*
 * Each hook appends one short text to a single list, so the list's order is the order in which the
 * hooks arrived. The create, frame and step hooks then run an optional delegate, which lets a test
 * act from inside the hook.
 */
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Tests.Harness;

/// <summary>A behaviour that writes down every hook it receives, for tests of the engine's life cycle.</summary>
public sealed class HookRecorder : Behaviour
{
    public List<string> Calls = new();

    public Action<HookRecorder>? OnCreateDo;

    public Action<HookRecorder>? OnFrameDo;

    public Action<HookRecorder>? OnStepDo;

    /// <summary>
    /// Matches the whole entry: after "enter:Wall", Count("enter:Wall") is 1 but Count("enter") is
    /// 0.
    /// </summary>
    public int Count(string hook) => Calls.Count(c => c == hook);

    protected override void OnCreate()
    {
        Calls.Add("create");
        // Runs after the entry is written, so hooks the delegate sets off are listed after
        // "create".
        OnCreateDo?.Invoke(this);
    }

    protected override void OnBegin() => Calls.Add("begin");

    protected override void OnFrame()
    {
        Calls.Add("frame");
        OnFrameDo?.Invoke(this);
    }

    protected override void OnStep()
    {
        Calls.Add("step");
        OnStepDo?.Invoke(this);
    }

    protected override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.Object.Name);

    protected override void OnTriggerStay(Collider other) => Calls.Add("stay:" + other.Object.Name);

    protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Object.Name);

    protected override void OnCollisionEnter(Collision collision) => Calls.Add("collide");

    protected override void OnDestroy() => Calls.Add("destroy");

    /// <summary>Reports through the engine's say-it-once warning.</summary>
    public void Warn(string key, string message) => WarnOnce(key, message);
}
