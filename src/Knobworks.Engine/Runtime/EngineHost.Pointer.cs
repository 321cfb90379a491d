namespace Knobworks.Engine;

public sealed partial class EngineHost
{
    private readonly Dictionary<int, HeadlessPointer> fingers = [];

    /// <summary>The simulated finger 0, which stands where the desktop mouse does.</summary>
    public HeadlessPointer Pointer => Finger(0);

    /// <summary>A simulated finger by id, for multi-touch cases; made and plugged into the input on first use.</summary>
    public HeadlessPointer Finger(int fingerId)
    {
        if (fingers.TryGetValue(fingerId, out var finger)) return finger;
        finger = new HeadlessPointer(fingerId);
        fingers[fingerId] = finger;
        Runtime.Input.AddSource(finger);
        return finger;
    }
}
