namespace Knobworks.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, on a machine without a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Window.GameWindow.DisplayProblem() is { } problem)
            Skip = $"Needs a display to open a window ({problem}); run under xvfb-run, as the CI script does.";
    }
}

/// <summary>A table of cases that open a real window: skipped, saying why, on a machine without a display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Window.GameWindow.DisplayProblem() is { } problem)
            Skip = $"Needs a display to open a window ({problem}); run under xvfb-run, as the CI script does.";
    }
}
