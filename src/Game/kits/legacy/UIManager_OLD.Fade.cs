using Ravix.Core;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// The manager's full-screen fade: a black quad on the one-quad batch "Fade" whose alpha runs on the real-time
/// clock from its current value to 1 (out) or 0 (in); the callback runs once when the fade ends.
/// </summary>
public sealed partial class UIManager_OLD
{
    private Overlay? fadeOverlay;
    private float fadeStartTime, fadeEndTime = -1f;
    private float fadeStartValue, fadeEndValue;
    private Action? fadeCompleted;

    public Overlay? FadeOverlay => fadeOverlay;
    public bool IsFading => fadeEndTime > 0f;

    private static float Now => (float)Time.RealTime;

    private void CreateFadeOverlay()
    {
        var black = new Texture2D(2, 2) { Name = "legacy_fade", FilterMode = FilterMode.Point };
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) black.SetPixel(x, y, new Color(0, 0, 0, 1));
        black.Apply();
        var batch = RegisterBatch(FadeBatchName, 1, black);
        if (batch is null) return;
        var screen = new Rect(0, 0, System.Math.Max(1f, screenWidth), System.Math.Max(1f, screenHeight));
        fadeOverlay = new Overlay(batch, RavixMatrix4x4.identity, new UIRect(0, 0, 1, 1).ToPixels(screen), new Rect(0, 0, 2, 2), new Color(0, 0, 0, 0));
        fadeOverlay.Visibility = false;
    }

    /// <summary>Shows the fade quad and darkens it to opaque; a half-dark quad takes half the duration.</summary>
    public void StartFadeOut(float duration, Action? callback)
    {
        if (fadeOverlay is null) return;
        fadeOverlay.Visibility = true;
        StartFade(1f, (1f - fadeOverlay.Color.A) * Duration(duration), callback);
    }

    /// <summary>Clears the fade quad to transparent and hides it at the end.</summary>
    public void StartFadeIn(float duration, Action? callback)
    {
        if (fadeOverlay is null) return;
        StartFade(0f, fadeOverlay.Color.A * Duration(duration), callback);
    }

    // A duration not above zero (or not a number) ends the fade in the next frame at its end value.
    private static float Duration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    private void StartFade(float endValue, float length, Action? callback)
    {
        fadeStartValue = fadeOverlay!.Color.A;
        fadeEndValue = endValue;
        fadeStartTime = Now;
        fadeEndTime = fadeStartTime + length;
        // A fade starting at real time 0 with no length would read as idle; it still has to end next frame.
        if (fadeEndTime <= 0f) fadeEndTime = float.Epsilon;
        fadeCompleted = callback;
    }

    private void UpdateFade()
    {
        if (fadeEndTime <= 0f || fadeOverlay is null) return;
        float now = Now;
        if (fadeEndTime > fadeStartTime)
        {
            float t = System.Math.Clamp((now - fadeStartTime) / (fadeEndTime - fadeStartTime), 0f, 1f);
            fadeOverlay.Color = new Color(0, 0, 0, (1f - t) * fadeStartValue + t * fadeEndValue);
            if (now <= fadeEndTime) return;
        }
        fadeOverlay.Color = new Color(0, 0, 0, fadeEndValue);
        fadeEndTime = -1f;
        if (fadeEndValue < 0.01f) fadeOverlay.Visibility = false;
        var done = fadeCompleted;
        fadeCompleted = null;
        done?.Invoke();
    }
}
