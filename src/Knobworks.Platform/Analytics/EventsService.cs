using Knobworks.Engine;

namespace Knobworks.Platform.Analytics;

/// <summary>Result of the events service's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }

/// <summary>One named parameter of an analytics event, always text.</summary>
public readonly record struct EventParameter(string Name, string Value);

/// <summary>
/// Stand-in for the event analytics service: a dependency check that completes on a worker thread
/// after a short delay, and events journalled to <c>analytics/events.jsonl</c>.
/// </summary>
public sealed class EventsService
{
    private readonly JsonLinesJournal journal;

    public EventsService(JsonLinesJournal? journal = null) => this.journal = journal ?? new JsonLinesJournal("events");

    /// <summary>What the dependency check reports; tests set a failure.</summary>
    public DependencyStatus SimulatedStatus { get; set; } = DependencyStatus.Available;

    /// <summary>How long the check takes, on a worker thread.</summary>
    public TimeSpan CheckDelay { get; set; } = TimeSpan.FromMilliseconds(150);

    public JsonLinesJournal Journal => journal;

    /// <summary>Checks (and would fix) the service's dependencies; completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = SimulatedStatus;
        var delay = CheckDelay;
        var file = journal.FilePath;
        var run = EngineRuntime.CurrentOrNull;
        var ending = run?.Ending ?? CancellationToken.None;
        var check = Task.Run(async () =>
        {
            // Waited for without an exception: every run that ends within the delay (a one-frame run) cancels it.
            var delayed = Task.Delay(delay, ending);
            await delayed.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            // The run ended first: the check is abandoned, and nothing more goes into its data folder.
            if (delayed.IsCanceled) return status;
            journal.WriteTo(file, "init", "dependencies", [new("status", status.ToString())]);
            return status;
        });
        // A line being written when the run ends is waited for, so it lands before the folder is let go of.
        run?.KeepUntilDone(check);
        return check;
    }

    /// <summary>The handle of the started application, or null before a successful check.</summary>
    public object? App { get; private set; }

    /// <summary>Marks the service usable; what a successful check hands out.</summary>
    public object DefaultApp() => App ??= new object();

    public void LogEvent(string name, params EventParameter[] parameters) =>
        journal.Write("event", name, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)));

    /// <summary>An event whose parameters are text or floating-point numbers, in order; numbers stay numbers.</summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => journal.Write("event", name, parameters);
}
