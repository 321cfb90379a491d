using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Game.Controls.TouchInput;

/// <summary>Reads the first touch once per frame and keeps the current gesture; every new step is posted as "ON_INPUT".</summary>
public sealed class TouchInputHandler : Behaviour
{
    private const float ZeroGap = 1e-10f;

    /// <summary>Master switch, set in the scene; while off, touches are ignored. Write <see cref="ReceiveUserControll"/> at run time.</summary>
    public bool receiveUserControll;

    /// <summary>When input is switched off, post one closing End record with both points zero.</summary>
    public bool sendZeroOnDisable = true;

    /// <summary>Where the current gesture began (pixels, z = 0); zero when none was started.</summary>
    public Vector3 StartPoint { get; set; }

    /// <summary>The latest finger position of the current gesture (z = 0); zero after a reset until the next move or lift.</summary>
    public Vector3 EndPoint { get; set; }

    public EInputState State { get; set; }

    // A touch that lands on a UI button belongs to the button, not to the device behind it.
    private bool touchOnUI;

    /// <summary>Switching it off resets the gesture and, with <see cref="sendZeroOnDisable"/>, releases the dragged control with a zero End record.</summary>
    public bool ReceiveUserControll
    {
        get => receiveUserControll;
        set
        {
            if (value == receiveUserControll) return;
            receiveUserControll = value;
            if (value) return;
            Reset();
            if (!sendZeroOnDisable) return;
            State = EInputState.End;
            InputData.ProcessInput(this);
            State = EInputState.None;
        }
    }

    public void Reset()
    {
        StartPoint = Vector3.Zero;
        EndPoint = Vector3.Zero;
        State = EInputState.None;
    }

    protected override void Update()
    {
        if (!receiveUserControll || Input.TouchCount == 0) return;

        // Only the first finger is ever read.
        var touch = Input.GetTouch(0);
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        if (touch.Phase == TouchPhase.Began) touchOnUI = UIEvents.IsPointerOverUI(touch.Position);
        if (touchOnUI)
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) touchOnUI = false;
            return;
        }
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                State = EInputState.Start;
                StartPoint = position;
                break;
            case TouchPhase.Moved:
                State = EInputState.Continue;
                EndPoint = StartPoint.LengthSquared() >= ZeroGap ? position : Vector3.Zero;
                break;
            case TouchPhase.Ended:
                State = EInputState.End;
                EndPoint = position;
                break;
        }

        if (State == EInputState.None) return;
        InputData.ProcessInput(this);
        if (State == EInputState.End) Reset();
    }
}
