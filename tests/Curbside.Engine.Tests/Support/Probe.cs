namespace Curbside.Engine.Tests.Support;

/// <summary>Notifications as they happened, across all probes of a test: "name.Notification".</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();

    /// <summary>The entries of one probe, without its name.</summary>
    public List<string> Of(string name)
    {
        var prefix = name + ".";
        var result = new List<string>();
        foreach (var e in Entries)
            if (e.StartsWith(prefix, StringComparison.Ordinal)) result.Add(e[prefix.Length..]);
        return result;
    }
}

/// <summary>A component that writes each notification it receives to a journal, with optional hooks.</summary>
public class Probe(Journal journal, string name) : Component, IFrameUpdate, IPhysicsStep, IAfterUpdate
{
    public string Name { get; } = name;
    public Action<Probe>? WhenCreated { get; set; }
    public Action<Probe>? WhenStarted { get; set; }
    public Action<Probe>? WhenUpdated { get; set; }
    public int Updates { get; private set; }
    public int PhysicsSteps { get; private set; }

    protected internal override void OnCreate() { journal.Add(Name + ".Create"); WhenCreated?.Invoke(this); }
    protected internal override void OnEnable() => journal.Add(Name + ".Enable");
    protected internal override void OnDisable() => journal.Add(Name + ".Disable");
    protected internal override void OnStart() { journal.Add(Name + ".Start"); WhenStarted?.Invoke(this); }
    public void OnUpdate() { Updates++; journal.Add(Name + ".Update"); WhenUpdated?.Invoke(this); }
    public void OnPhysicsStep() { PhysicsSteps++; journal.Add(Name + ".Physics"); }
    public void OnAfterUpdate() => journal.Add(Name + ".Late");
    protected internal override void OnRemove() => journal.Add(Name + ".Destroy");
}

/// <summary>A second probe type, for finding by type.</summary>
public sealed class OtherProbe(Journal journal, string name) : Probe(journal, name);
