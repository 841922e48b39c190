/*
 * Animates one HUD text from a start point to a goal and pays its reward on arrival. One of the
 * Initialize methods must be called first; each works out its positions and hands them to Common,
 * which loads the data and sets the starting state. OnFrame then steps through SCALING, IDLE and
 * MOVING, with Flash running ahead of the state step and Fade only during MOVING. Flash and the
 * scale-in both write the object's scale, and Flash and Fade share currentAlpha, so changes to one
 * must respect the other.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A flying HUD text (coins, the combo, a police car, the live-news banner): it scales in, waits, closes in on its
/// goal, may flash and fade, and on arrival credits its coins (or points) and destroys itself. Only the arrival
/// credits, so a flyer destroyed on the way pays nothing. It runs on master time and stands still while paused.
/// </summary>
public class UICoinsFlyer : Behaviour
{
    /// <summary>
    /// In world units. Each step covers only a fraction of the remaining distance, so arrival needs
    /// a radius rather than an exact match.
    /// </summary>
    public const float ArrivalDistance = 0.2f;

    public sealed class CoinsFlyerData
    {
        public string? text;
        public Vec3 initPosition, goalPosition;
        public float scaleSpeed;
        public float timeInIdle;
        public float timeToExit = 1f;
        public int coinsGained;
        public int scoreGained;
        public float flyerWidth;
        /// <summary>
        /// Seconds counted from the start of the move, not from creation. A speed of zero or less
        /// turns fading off.
        /// </summary>
        public float fadeAfter = -1f, fadeSpeed = -1f;
        public Color flashColor = Color.White;
        /// <summary>
        /// A negative flashAfter means no flash, while 0 starts it on the first running frame.
        /// flashTime is how long the flash holds before it fades back.
        /// </summary>
        public float flashAfter = -1f, flashTime = -1f;
    }

    public enum FlyerState { SCALING = 0, IDLE = 1, MOVING = 2 }

    /// <summary>
    /// Common overwrites these from the data, except move_speed, which keeps its own value.
    /// </summary>
    public float scale_speed = 2.5f, move_speed = 4f, timeInIdle = 0.5f, timeToExit = 1f;

    private TorvanGameplay? gameplayManager;
    private UISharedData? uiSharedData;
    private Vec3 goalPosition;
    private FlyerState state;
    private float timeToMove;
    private int coinsgained, scoreGained;
    private float currentAlpha = 1f, currentAlphaTimer = -1f, currentAlphaSpeed = -1f;
    private UITextField? flyierTextfield, flyierStroke;
    private bool flashing;
    private Color baseColor, flashColor = Color.White;
    private float timeToFlash = -1f, currentFlashTimer = -1f, flashLerp;

    public FlyerState State => state;
    public int CoinsGained => coinsgained;
    public bool Flashing => flashing;
    public float Alpha => currentAlpha;
    public Vec3 Goal => goalPosition;

    protected override void OnCreate()
    {
        flyierTextfield = Transform.Find("Text")?.SceneObject.GetComponent<UITextField>();
        flyierStroke = Transform.Find("Text/stroke")?.SceneObject.GetComponent<UITextField>();
    }

    public void Initialize(CoinsFlyerData data)
    {
        // Positions are used as given, in world units. Only this entry point copies the flash
        // settings, so flyers started through the others keep the defaults and don't flash.
        Common(data, data.initPosition, data.goalPosition);
        flashColor = data.flashColor;
        timeToFlash = data.flashAfter;
        currentFlashTimer = data.flashTime;
    }

    public void InitializeWithPercentage(CoinsFlyerData data)
    {
        float h = HalfHeight(), a = Aspect();
        // Heights are measured from the screen's bottom edge, so the flyer rises towards the coin counter.
        Common(data, new Vec3(h * a * data.initPosition.X, h * data.initPosition.Y - h, 0f),
               new Vec3(h * a * data.goalPosition.X, h * data.goalPosition.Y - h, 0f));
    }

    public void InitializeWithPercentageY(CoinsFlyerData data)
    {
        float h = HalfHeight(), a = Aspect();
        // Starts flyerWidth in from the left edge. Y is measured from the centre here, so 0 is the
        // middle and 1 the top.
        Common(data, new Vec3(-(h * a - data.flyerWidth), h * data.initPosition.Y, 0f), new Vec3(a * data.goalPosition.X, h * data.goalPosition.Y, 0f));
    }

    public void InitializeWithPercentageY2(CoinsFlyerData data)
    {
        float h = HalfHeight(), a = Aspect();
        // Starts near the right edge and negates the goal's X, so the flyer heads the opposite way
        // from InitializeWithPercentageY.
        Common(data, new Vec3(h * a - data.flyerWidth + 0.9f, h * data.initPosition.Y, 0f), new Vec3(-(a * data.goalPosition.X), h * data.goalPosition.Y, 0f));
    }

    /// <summary>
    /// Half the screen height in world units: a base height of 640 at 100 pixels per unit gives
    /// 3.2. Without a manager or a positive ratio it falls back to 1.
    /// </summary>
    private static float HalfHeight()
    {
        var ui = UIManager.Instance;
        return ui != null && ui.pixelsPerUnit > 0f ? ui.baseScreenHeight * 0.5f / ui.pixelsPerUnit : 1f;
    }

    private static float Aspect() => UIManager.Instance?.UICamera?.Aspect ?? 1.5f;

    private void Common(CoinsFlyerData data, Vec3 start, Vec3 goal)
    {
        gameplayManager = Collaborator.Expect(TorvanGameplay.Instance, this);
        uiSharedData = Collaborator.Expect(UIRoot.Instance?.SharedData, this);
        coinsgained = data.coinsGained;
        scoreGained = data.scoreGained;
        if (data.text != null && flyierTextfield != null)
        {
            flyierTextfield.text = data.text;
            if (flyierStroke != null) flyierStroke.text = data.text;
        }
        // A NaN position would make the distance test in Move false and count as an arrival, so
        // the reward is cleared before the object is destroyed.
        if (!IsFinite(start) || !IsFinite(goal))
        {
            Log.Warn("UICoinsFlyer: a flyer with a non-finite position is dropped");
            coinsgained = scoreGained = 0;
            World.Destroy(SceneObject);
            return;
        }
        Transform.Position = start;
        goalPosition = goal;
        state = FlyerState.SCALING;
        Transform.LocalScale = new Vec3(0.1f, 0.1f, 0.1f);
        scale_speed = data.scaleSpeed;
        timeInIdle = data.timeInIdle;
        timeToExit = data.timeToExit;
        currentAlpha = 1f;
        currentAlphaTimer = data.fadeAfter;
        currentAlphaSpeed = data.fadeSpeed;
        // With no positive scale speed the scale-in could not finish, so the flyer starts at full
        // size and idle. The negated test catches NaN as well.
        if (!(scale_speed > 0f)) { Transform.LocalScale = Vec3.One; state = FlyerState.IDLE; timeToMove = MathF.Max(0f, timeInIdle); }
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnFrame()
    {
        var master = TimeManager.Instance?.MasterSource;
        float dt = master != null ? master.DeltaTime : Time.Delta;
        if (dt <= 0f) return;
        // Runs before the state step because it may end SCALING, and the switch must then see IDLE
        // in the same frame.
        Flash(dt);
        switch (state)
        {
            case FlyerState.SCALING:
                float s = Transform.LocalScale.X + scale_speed * dt;
                if (s >= 1f)
                {
                    Transform.LocalScale = Vec3.One;
                    state = FlyerState.IDLE;
                    timeToMove = timeInIdle;
                }
                else Transform.LocalScale = new Vec3(s, s, s);
                break;
            case FlyerState.IDLE:
                timeToMove -= dt;
                if (timeToMove < 0f) state = FlyerState.MOVING;
                break;
            case FlyerState.MOVING:
                Move(dt);
                Fade(dt);
                break;
        }
    }

    private void Flash(float dt)
    {
        if (timeToFlash >= 0f && !flashing)
        {
            timeToFlash -= dt;
            if (timeToFlash <= 0f)
            {
                flashing = true;
                flashLerp = 0f;
                // The colour is taken when the flash starts, so the blend returns to whatever the
                // text had at that moment.
                baseColor = flyierTextfield != null ? flyierTextfield.color : Color.White;
            }
        }
        if (!flashing) return;
        currentFlashTimer -= dt;
        // The blend moves 16 per second, about 0.06 s each way. Once the timer runs out it falls
        // back to 0, and only then does the flash end.
        if (currentFlashTimer > 0f) flashLerp = MathF.Min(1f, flashLerp + 16f * dt);
        else
        {
            flashLerp = MathF.Max(0f, flashLerp - 16f * dt);
            if (flashLerp <= 0f) flashing = false;
        }
        if (flyierTextfield != null)
        {
            var c = Color.Lerp(baseColor, flashColor, flashLerp);
            // Alpha comes from currentAlpha, so a flash during the fade doesn't make the text
            // opaque again.
            flyierTextfield.color = new Color(c.R, c.G, c.B, currentAlpha);
        }
        float k = 1f + 0.25f * flashLerp;
        Transform.LocalScale = new Vec3(k, k, k);
        // The flash now owns the scale, peaking at 1.25, so an unfinished scale-in is dropped and
        // the idle wait starts afresh until the flash is over.
        if (state == FlyerState.SCALING) { state = FlyerState.IDLE; timeToMove = timeInIdle; }
    }

    private void Move(float dt)
    {
        var p = Transform.Position;
        var toGoal = goalPosition - p;
        if (toGoal.Magnitude > ArrivalDistance && float.IsFinite(timeToExit) && timeToExit > 0f)
        {
            // Closes a share of the remaining gap, so the flyer slows as it nears: dt 0.02, speed
            // 4 and exit time 1 give 8% a frame. The cap at 1 stops a long frame overshooting. A
            // zero, negative or non-finite exit time skips the travel and arrives at once.
            float k = MathF.Min(1f, dt * move_speed / timeToExit);
            Transform.Position = new Vec3(p.X + toGoal.X * k, p.Y + toGoal.Y * k, p.Z);
            return;
        }
        Arrive();
    }

    private void Arrive()
    {
        // Coins take precedence: a flyer carrying both pays only the coins.
        if (coinsgained > 0)
        {
            if (gameplayManager != null) gameplayManager.CoinsCollected += coinsgained;
        }
        else if (scoreGained > 0) uiSharedData?.AddScore(scoreGained);
        // Cleared so that a further call could not pay twice.
        coinsgained = scoreGained = 0;
        World.Destroy(SceneObject);
    }

    private void Fade(float dt)
    {
        if (!(currentAlphaSpeed > 0f)) return;
        currentAlphaTimer -= dt;
        // The text stays at its current alpha until the delay has run out, then loses
        // currentAlphaSpeed per second down to 0.
        if (currentAlphaTimer >= 0f) return;
        currentAlpha = MathF.Max(0f, currentAlpha - dt * currentAlphaSpeed);
        SetAlpha(flyierTextfield);
        SetAlpha(flyierStroke);
    }

    private void SetAlpha(UITextField? t)
    {
        if (t != null) t.color = new Color(t.color.R, t.color.G, t.color.B, currentAlpha);
    }
}
