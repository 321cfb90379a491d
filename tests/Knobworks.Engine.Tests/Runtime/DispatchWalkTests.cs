/*
 * Checks which behaviours get Update when others are enabled or disabled during the same frame.
 * Each Member writes its name to the shared Calls list and then runs its OnUpdate hook, through
 * which the test changes the membership in mid-walk. Calls is static, so it is cleared before each
 * frame that is counted.
 */
namespace Knobworks.Engine.Tests;

/// <summary>The per-frame dispatch list stays right when members come and go in the middle of a walk.</summary>
public sealed class DispatchWalkTests
{
    private static readonly List<string> Calls = [];

    private sealed class Member : Behaviour
    {
        public Action? OnUpdate;
        public bool DisableAtStart;

        protected override void Start()
        {
            // Lets the late members start and leave again in the first frame, so that 256 remain.
            if (DisableAtStart) Enabled = false;
        }

        protected override void Update()
        {
            Calls.Add(Name);
            OnUpdate?.Invoke();
        }
    }

    private static Member Make(string name) => new GameObject(name).AddComponent<Member>();

    [Fact]
    public void Members_removed_after_the_list_grew_mid_walk_are_skipped_and_the_newcomers_wait_for_the_next_frame()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("S", _ => { })] });
        host.LoadScene("S");
        var members = new List<Member>();
        for (var i = 0; i < 256; i++) members.Add(Make($"m{i}")); // exactly fills the list's first array
        var late = new List<Member>();
        for (var i = 0; i < 3; i++)
        {
            var e = Make($"late{i}");
            e.DisableAtStart = true;
            late.Add(e);
        }
        host.Step();
        Assert.Equal(256, host.Runtime.UpdateCount);

        // The first member makes the changes, so the walk has yet to reach m100 and m255.
        members[0].OnUpdate = () =>
        {
            foreach (var e in late) e.Enabled = true; // grows the array during the walk
            members[255].Enabled = false;
            members[100].Enabled = false;
            members[100].Enabled = true; // re-joins at the end: not again this frame
        };
        Calls.Clear();
        host.Step();

        // 256 less m100 and m255; the three late ones do not count yet.
        Assert.Equal(254, Calls.Count);
        Assert.DoesNotContain("m255", Calls);
        Assert.DoesNotContain("m100", Calls);
        Assert.DoesNotContain("late0", Calls);

        // Left in place, the hook would take m100 out and put it back once more.
        members[0].OnUpdate = null;
        Calls.Clear();
        host.Step();
        // Only m255 is still disabled: 256 - 1, plus the three late ones.
        Assert.Equal(255 + 3, Calls.Count);
    }
}
