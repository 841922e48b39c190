using System.Collections;
using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>The HUD's slow texts and bars: time and its warning, checkpoint bar and pointer, metres, coins, speed.</summary>
public partial class UIIngamePage
{
    public const string SecondsMark = "''";
    public const float CheckpointEffectSeconds = 3f;

    private static readonly string?[] secondsTexts = new string?[NumberTexts.CachedUpTo + 1];
    private int shownMeters = -1, shownCoins = -1, shownSpeed = -1, shownSeconds = -1, shownCheckpoint = -1;
    private bool checkpointEffectPlaying;

    public bool CheckpointEffectPlaying => checkpointEffectPlaying;
    public bool TimeWarningOn => timeBarRed != null && timeBarRed.SceneObject.ActiveSelf;

    /// <summary>Whole seconds left with at least two digits ("07"); a negative or non-finite time shows "00".</summary>
    public static string MillisecondsToSeconds(float seconds) => NumberTexts.TwoDigits(WholeSeconds(seconds));

    private static int WholeSeconds(float seconds) =>
        float.IsFinite(seconds) ? (int)MathF.Min(MathF.Floor(MathF.Max(seconds, 0f)), int.MaxValue / 2) : 0;

    /// <summary>The time text with its two apostrophes ("23''"), cached up to 999 s.</summary>
    public static string SecondsText(float seconds)
    {
        int s = WholeSeconds(seconds);
        if (s > NumberTexts.CachedUpTo) return NumberTexts.TwoDigits(s) + SecondsMark;
        return secondsTexts[s] ??= NumberTexts.TwoDigits(s) + SecondsMark;
    }

    /// <summary>The characters of <see cref="SecondsText"/> for whole seconds, written without making a string.</summary>
    private static void SetSeconds(UITextField? field, int seconds)
    {
        if (field == null) return;
        Span<char> buffer = stackalloc char[24];
        var digits = NumberTexts.WriteTwoDigits(seconds, buffer);
        digits.CopyTo(buffer);
        int length = digits.Length;
        SecondsMark.CopyTo(buffer[length..]);
        field.SetText(buffer[..(length + SecondsMark.Length)]);
    }

    /// <summary>Time text, time bar and the red warning below five seconds.</summary>
    public void UpdateTime()
    {
        float t = gameplayManager != null ? gameplayManager.GameplayTime : 0f;
        if (!float.IsFinite(t)) t = 0f;
        int seconds = WholeSeconds(t);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            SetSeconds(timeText, seconds);
        }
        if (TutorialRuns && timeBar != null) timeBar.LocalScale = Vec3.One;
        float init = gameplayManager != null ? gameplayManager.InitGameplayTime : 0f;
        if (float.IsFinite(init) && init > 0f)
        {
            if (timeBar != null) timeBar.LocalScale = new Vec3(Math.Clamp(t / init, 0f, 1f), 1f, 1f);
            float s = MathF.Floor(t);
            if (s < TIME_RED_TIMEOUT)
            {
                if (!TimeWarningOn && timeBarRed != null)
                {
                    ShowRedTimeBar(true);
                    if (clockAnim != null) { clockAnim.Enabled = true; clockAnim.Play(); }
                    if (timeTextAnim != null) { timeTextAnim.Enabled = true; timeTextAnim.Play(); }
                }
            }
            else if (s > TIME_RED_TIMEOUT) StopTimeWarning();
        }
        else
        {
            StopTimeWarning();
            if (timeBar != null) timeBar.LocalScale = Vec3.One;
        }
    }

    private void ShowRedTimeBar(bool show) => timeBarRed?.SceneObject.SetActive(show);

    /// <summary>The warning off: animations rewound and stopped, the text white, the clock at its size.</summary>
    private void StopTimeWarning()
    {
        if (timeTextAnim != null) { timeTextAnim.Rewind(); timeTextAnim.Sample(); timeTextAnim.Stop(); timeTextAnim.Enabled = false; }
        if (clockAnim != null) { clockAnim.Rewind(); clockAnim.Sample(); clockAnim.Stop(); clockAnim.Enabled = false; }
        ShowRedTimeBar(false);
        if (timeText != null && timeText.color != Color.White) timeText.color = Color.White;
        if (clockIcon != null) clockIcon.LocalScale = Vec3.One;
    }

    /// <summary>The checkpoint text, the fill towards the next checkpoint and the pointer on its end.</summary>
    public void UpdateCpDistanceData()
    {
        if (checkpointEffectPlaying) { SetText(cpDistance, "-0"); shownCheckpoint = -1; return; }
        if (uiSharedData == null) return;
        int c = uiSharedData.CheckpointDistance, b = uiSharedData.BaseCheckPointDistance;
        int shown = (int)(TorvanUtils.ToTorvanMeters * c);
        if (shown != shownCheckpoint)
        {
            shownCheckpoint = shown;
            SetNumber(cpDistance, shown, '-');
        }
        float p = CheckpointFraction(c, b, gameplayManager != null && gameplayManager.Gameplaystarted);
        if (progressBarFill != null) progressBarFill.LocalScale = new Vec3(Math.Clamp(1f - p, 0f, 1f), 1f, 1f);
        PlacePointer();
    }

    /// <summary>The part of the spacing still to drive; during a run a distance above the spacing counts its remainder only.</summary>
    public static float CheckpointFraction(int distance, int spacing, bool runStarted)
    {
        if (spacing == 0) return 0f;
        float p = distance;
        if (distance > spacing && runStarted) p -= MathF.Floor((float)distance / spacing) * spacing;
        return p / spacing;
    }

    private void PlacePointer()
    {
        if (progressBarPointer == null || progressBarFill == null) return;
        float x0 = progressBarFill.LocalPosition.X, sx = progressBarFill.LocalScale.X;
        progressBarPointer.LocalPosition = new Vec3(x0 + sx * (CheckpointBarEnd - x0), 0.15f, 0f);
    }

    /// <summary>A checkpoint passed: its effect plays for three seconds of game time and the run's state is logged.</summary>
    public void StartProgressBarAnimation()
    {
        if (uiSharedData != null && gameplayManager != null)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Run: checkpoint {gameplayManager.CheckpointCounter} at {UIRoot.FormatTextNumber(uiSharedData.InterfaceDistance)} m, {SecondsText(gameplayManager.GameplayTime)} left, {UIRoot.FormatTextNumber(gameplayManager.CoinsCollected)} coins, {ShownSpeed(playerKinematics)} km/h"));
        StopSequence(nameof(CheckpointEffect));
        if (progressBarFx == null) return;
        progressBarFx.SceneObject.SetActive(true);
        progressBarFx.Play(true);
        checkpointEffectPlaying = true;
        StartSequence(CheckpointEffect(), nameof(CheckpointEffect));
    }

    private IEnumerator CheckpointEffect()
    {
        yield return Wait.Seconds(CheckpointEffectSeconds);
        StopCheckpointEffect();
    }

    /// <summary>Stops the checkpoint effect with its children and hides it, so "-0" never stays.</summary>
    private void StopCheckpointEffect()
    {
        StopSequence(nameof(CheckpointEffect));
        checkpointEffectPlaying = false;
        if (progressBarFx == null) return;
        progressBarFx.Stop(true);
        progressBarFx.SceneObject.SetActive(false);
    }

    /// <summary>The car's forward speed in km/h; 0 without a car or with a non-finite speed.</summary>
    public static int ShownSpeed(PlayerKinematics? car)
    {
        float v = car != null ? car.Speed : 0f;
        if (!float.IsFinite(v)) return 0;
        return (int)MathX.Round(Math.Clamp(v * 3.6f, -99999f, 99999f));
    }

    /// <summary>
    /// The speed readout counts with the run's other figures: it reads 0 until the distance counts ("Go"), as the
    /// metres beside it do, and follows the car from there (its stop at the end included).
    /// </summary>
    private void UpdateSpeed()
    {
        bool counting = gameplayManager != null && (gameplayManager.Gameplaystarted || runDriven);
        int kmh = counting ? ShownSpeed(playerKinematics) : 0;
        if (kmh == shownSpeed) return;
        shownSpeed = kmh;
        SetNumber(speedValue, kmh);
    }

    /// <summary>The run's coins, digit-grouped; the coin icon bounces.</summary>
    public void UpdateIngameCoinsText()
    {
        int coins = gameplayManager != null ? gameplayManager.CoinsCollected : 0;
        if (coins != shownCoins)
        {
            if (shownCoins >= 0) coinsIconAnim?.Play();
            shownCoins = coins;
            SetNumber(coinsText, coins);
        }
    }

    // ------------------------------------------------------------------ arrows

    protected override void OnFrame()
    {
        UpdateComboBar();
        UpdateTutorialAnimations();
        HandleKeys();
        if (gameplayManager == null || !gameplayManager.Gameplaystarted) return;
        if (startChangeAlphaTime < 0f) startChangeAlphaTime = MasterTotal;
        if (currentButtonsAlpha > finishButtonAlpha && alphaChangingPeriod > 0f)
        {
            float elapsed = MasterTotal - startChangeAlphaTime;
            currentButtonsAlpha = startButtonsAlpha + (finishButtonAlpha - startButtonsAlpha) * elapsed / alphaChangingPeriod;
            SetArrowsAlpha(currentButtonsAlpha);
        }
    }

    private void SetArrowsAlpha(float alpha)
    {
        if (arrowLeftDown != null)
        {
            var c = arrowLeftDown.Color;
            arrowLeftDown.Color = new Color(c.R, c.G, c.B, alpha);
            if (arrowRightDown != null) arrowRightDown.Color = arrowLeftDown.Color;
        }
        if (arrowLeftUp != null)
        {
            var c = arrowLeftUp.Color;
            arrowLeftUp.Color = new Color(c.R, c.G, c.B, alpha);
            if (arrowRightUp != null) arrowRightUp.Color = arrowLeftUp.Color;
        }
    }
}
