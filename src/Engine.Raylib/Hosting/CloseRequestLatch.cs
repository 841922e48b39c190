namespace Engine.RaylibHost;

/// <summary>
/// The window's close button as the frame loop sees it. The window library keeps its close flag only until its
/// next poll, and the host polls many times while a frame waits, so the flag of every poll is latched here. The
/// first frame that finds the request is still run and drawn (the screenshot asked for at quit shows it); the quit
/// comes at the frame after, in order, as any other quit.
/// </summary>
public sealed class CloseRequestLatch
{
    public enum Step { None, Noticed, Quit }

    private bool seen, noticed;

    /// <summary>After every poll of the window: its close flag.</summary>
    public void Sample(bool closeFlag)
    {
        if (closeFlag) seen = true;
    }

    /// <summary>Once a frame, before its window events: where the close request stands.</summary>
    public Step NextFrame()
    {
        if (noticed) return Step.Quit;
        if (!seen) return Step.None;
        noticed = true;
        return Step.Noticed;
    }
}
