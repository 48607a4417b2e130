/*
 * Test component that appends its label and the hook's name to a list, such as "p:start". Set
 * Journal and Label in the configure callback, because the created and enabled hooks can run
 * before Create returns; otherwise entries go unlabelled to a private list.
 */
using Zorvic.Engine;

namespace Zorvic.Engine.Tests.Core;

/// <summary>Records the order in which its hooks ran into a shared journal.</summary>
internal sealed class Probe : Component, ICreated, IStarted, IUpdate, ILateUpdate, IEnabled, IDisabled, IDestroyed, IApplicationQuit
{
    public List<string> Journal = new();
    public string Label = "";

    public void OnCreated() => Journal.Add(Label + ":created");
    public void OnStart() => Journal.Add(Label + ":start");
    public void OnUpdate() => Journal.Add(Label + ":update");
    public void OnLateUpdate() => Journal.Add(Label + ":late");
    public void OnEnabled() => Journal.Add(Label + ":enabled");
    public void OnDisabled() => Journal.Add(Label + ":disabled");
    public void OnDestroyed() => Journal.Add(Label + ":destroyed");
    public void OnApplicationQuit() => Journal.Add(Label + ":quit");
}
