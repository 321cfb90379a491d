using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>
/// Rolls a counter's flap over by <see cref="rotateValue"/> degrees about its local X axis for every change of
/// digit, showing the new digit's face, and lights the indicator while the counter is solved.
/// </summary>
/// <remarks>
/// The roll is a relative, blendable turn: quick changes each add one step on top of the ones still running,
/// and a digit that jumps by several between two updates still rolls one step. The old face stays visible
/// until the roll ends.
/// </remarks>
public sealed class CounterVisual : BaseInteractableObjectVisual<CounterController>
{
    private const int Digits = 10;

    /// <summary>The flap that rolls over.</summary>
    public Transform? handle;

    /// <summary>Seconds of each roll.</summary>
    public float duration = 0.25f;

    /// <summary>The lamp beside the counter.</summary>
    public CounterIndicator? indicator;

    /// <summary>One face per digit, list index = digit, ten in all.</summary>
    public List<GameObject> numbers = [];

    /// <summary>Degrees the flap turns per change of digit.</summary>
    public float rotateValue = 180f;

    private int currentId;
    private readonly Action showCurrentOnly;

    public CounterVisual() => showCurrentOnly = ToogleButton;

    /// <summary>The digit the visual currently shows.</summary>
    public int CurrentId => currentId;

    protected override string? MissingPart()
    {
        if (Require(handle, "handle") is { } missing) return missing;
        if (Require(indicator, "indicator") is { } noLamp) return noLamp;
        if (numbers is null || numbers.Count != Digits) return $"ten digit faces in numbers (it has {numbers?.Count ?? 0})";
        for (var i = 0; i < Digits; i++)
            if (numbers[i] is not { IsAlive: true }) return $"face for digit {i} in numbers";
        return null;
    }

    protected override void InitVisual()
    {
        foreach (var face in numbers) face.SetActive(false);
        currentId = Digit;
        handle!.LocalEulerAngles = new Vector3(rotateValue * (currentId % 2), 0f, 0f);
        numbers[currentId].SetActive(true);
        indicator!.IsEnabled = Interactable!.IsEnabled;
    }

    protected override void HandleUpdate()
    {
        var digit = Digit;
        if (digit == currentId) return;
        currentId = digit;
        numbers[digit].SetActive(true);
        indicator!.IsEnabled = Interactable!.IsEnabled;
        handle!.DoBlendableLocalRotateBy(new Vector3(rotateValue, 0f, 0f), duration).OnComplete(showCurrentOnly);
    }

    /// <summary>Shows only the face of <see cref="currentId"/>.</summary>
    private void ToogleButton()
    {
        for (var i = 0; i < numbers.Count; i++)
            if (numbers[i] is { IsAlive: true } face) face.SetActive(i == currentId);
    }

    /// <summary>The control's digit, kept to 0–9 so a face always exists for it.</summary>
    private int Digit => Math.Clamp(Interactable!.RootValue, 0, Digits - 1);
}
