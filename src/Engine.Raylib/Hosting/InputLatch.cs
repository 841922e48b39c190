namespace Engine.RaylibHost;

/// <summary>
/// Collects the window's input over the many small polls of one frame and hands it to the engine once a frame,
/// so that no edge is lost between two frames: a button or key that went down and up again between two frames
/// reaches the game as held in one frame and released in the next (each edge is delivered, one a frame).
/// Key presses from the window's pressed-key queue count as taps. Nothing here allocates after construction.
/// </summary>
public sealed class InputLatch
{
    /// <summary>Most edges waiting per input: a press, its release and a press again.</summary>
    private const int MaxPendingEdges = 3;

    private readonly int keyCount;
    private readonly bool[] keySeen;       // the last sampled state
    private readonly bool[] keyDelivered;  // the state the engine was last given
    private readonly byte[] keyEdges;      // edges seen but not yet delivered
    private readonly bool[] keyTapped;     // a press from the queue since the last delivery
    private bool buttonSeen, buttonDelivered;
    private byte buttonEdges;
    private Vec2 pointer;
    private float scroll;

    /// <param name="keyCount">How many keys each sample holds (the host's key table).</param>
    public InputLatch(int keyCount)
    {
        this.keyCount = keyCount;
        keySeen = new bool[keyCount];
        keyDelivered = new bool[keyCount];
        keyEdges = new byte[keyCount];
        keyTapped = new bool[keyCount];
    }

    /// <summary>One poll's key state (in the host's key table order).</summary>
    public void SampleKey(int index, bool held)
    {
        if ((uint)index >= (uint)keyCount || keySeen[index] == held) return;
        keySeen[index] = held;
        keyEdges[index] = AddEdge(keyEdges[index]);
    }

    /// <summary>A key taken from the window's pressed-key queue, even when its press and release fell in one poll.</summary>
    public void SampleKeyPressed(int index)
    {
        if ((uint)index < (uint)keyCount) keyTapped[index] = true;
    }

    /// <summary>One poll's pointer: position (engine coordinates), primary button, and wheel movement since the last poll.</summary>
    public void SamplePointer(Vec2 position, bool buttonHeld, float wheel)
    {
        pointer = position;
        scroll += wheel;
        if (buttonHeld == buttonSeen) return;
        buttonSeen = buttonHeld;
        buttonEdges = AddEdge(buttonEdges);
    }

    /// <summary>Writes this frame's input into the engine: one pending edge per input, the latest position, the summed wheel.</summary>
    public void Deliver(InputState input, ReadOnlySpan<Key> keys)
    {
        int n = Math.Min(keys.Length, keyCount);
        for (int i = 0; i < n; i++)
        {
            if (keyEdges[i] > 0)
            {
                keyDelivered[i] = !keyDelivered[i];
                keyEdges[i]--;
            }
            input.SetKey(keys[i], keyDelivered[i]);
            if (keyTapped[i]) input.TapKey(keys[i]);
            keyTapped[i] = false;
        }
        if (buttonEdges > 0)
        {
            buttonDelivered = !buttonDelivered;
            buttonEdges--;
        }
        input.RawPointer = pointer;
        input.RawPointerHeld = buttonDelivered;
        input.RawScroll = scroll;
        scroll = 0f;
    }

    /// <summary>Counts an edge; past the limit a press and release pair is dropped, keeping the last state right.</summary>
    private static byte AddEdge(byte edges) => (byte)(edges >= MaxPendingEdges ? edges - 1 : edges + 1);
}
