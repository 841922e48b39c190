/*
 * Builds the car's effect objects and then switches them as messages arrive. OnCreate copies the
 * templates under their anchors, OnFirstFrame finds the scene objects and puts the effects into
 * their off state, and the Activate methods do the switching. Those that toggle an object also
 * store the wanted state in a flag, which RestoreToggledParts replays after the whole car was
 * switched on. OnFrame corrects what can drift: tunnel lights that went dark, and dust that should
 * stop or start with the car's speed.
 */
using Ravix.UI;
using Ravix.Core;
namespace Torvan;

/// <summary>
/// Turns the car's states into visuals: turbo, draft, slipstream, shield, magnet, mud dust, landing and blinking.
/// Each effect is copied from a shared template under its anchor on the car.
/// </summary>
public class PlayerFx : Behaviour
{
    /// <summary>The speed lines over the camera, shared by every car.</summary>
    [ThreadStatic] public static SceneObject? CameraTurboFX;

    public SceneObject? shadow;
    public Particles? TurboExplosionRef, RearTurboBoostRef, FrontTurboBoostRef, RearDraftRef, FrontDraftRef, SlipStreamRef, LandExplosionRef, DirtDustRef;
    public SceneObject? ShieldRef, BrokenShieldRef, MagnetFxRef;
    public SceneObject[] blinkingParts = Array.Empty<SceneObject>();
    public SceneObject? playerCar;
    public PlayerKinematics? kinematics;
    public bool trailsActive, lightsActive;
    public Particles? TurboExplosion, RearTurboBoost, FrontTurboBoost, RearDraft, FrontDraft, SlipStream, LandExplosion, dirtDust;
    public SceneObject? Shield, BrokenShield, MagnetFx;
    public TorvanGameplay? gameplayManager;
    public SoundSource? dirtLoopSound;
    public readonly List<SceneObject> tunnelLights = new();
    public bool blinkingActive;

    // The state each toggled object was last given, restored after the tracker activates the whole car.
    private bool frontDraftOn, slipStreamOn, shieldOn, brokenShieldOn, magnetOn, frontTurboOn, rearTurboOn;
    /// <summary>
    /// Taken from Shield in OnCreate; null when the shield was skipped or has no particles
    /// component.
    /// </summary>
    private Particles? shieldParticles;

    protected override void OnCreate()
    {
        kinematics = GetComponent<PlayerKinematics>();
        playerCar = Transform.Find("PlayerCar")?.SceneObject;
        TurboExplosion = MakeEffect(TurboExplosionRef, nameof(TurboExplosionRef), "TurboExplosion_pos");
        RearTurboBoost = MakeEffect(RearTurboBoostRef, nameof(RearTurboBoostRef), "RearTurbo_pos");
        FrontTurboBoost = MakeEffect(FrontTurboBoostRef, nameof(FrontTurboBoostRef), "FrontTurbo_pos");
        RearDraft = MakeEffect(RearDraftRef, nameof(RearDraftRef), "RearDraft_pos");
        FrontDraft = MakeEffect(FrontDraftRef, nameof(FrontDraftRef), "FrontDraft_pos");
        SlipStream = MakeEffect(SlipStreamRef, nameof(SlipStreamRef), "SlipStream_pos");
        Shield = MakeObject(ShieldRef, nameof(ShieldRef), "Shield_pos");
        BrokenShield = MakeObject(BrokenShieldRef, nameof(BrokenShieldRef), "PlayerCar");
        LandExplosion = MakeEffect(LandExplosionRef, nameof(LandExplosionRef), "PlayerCar");
        MagnetFx = MakeObject(MagnetFxRef, nameof(MagnetFxRef), "PlayerCar");
        shieldParticles = Shield != null ? Shield.GetComponent<Particles>() : null;
    }

    private Particles? MakeEffect(Particles? template, string templateName, string anchor)
    {
        // A missing template is passed on as null, so MakeObject logs and skips it in one place.
        var o = MakeObject(template != null ? template.SceneObject : null, templateName, anchor);
        return o != null ? o.GetComponent<Particles>() : null;
    }

    /// <summary>An existing child of the anchor with the template's name, else a copy of the template there.</summary>
    private SceneObject? MakeObject(SceneObject? template, string templateName, string anchor)
    {
        if (template == null)
        {
            // The key holds the slot name and not the car, so a second car lacking the same
            // template adds no line.
            Log.Once("fx-template-" + templateName, "PlayerFx: no " + templateName + " on '" + SceneObject.Name + "'; that effect is skipped");
            return null;
        }
        var at = Transform.Find(anchor);
        if (at == null)
        {
            Log.Once("fx-anchor-" + anchor, "PlayerFx: no anchor '" + anchor + "' on '" + SceneObject.Name + "'; that effect is skipped");
            return null;
        }
        // Reusing a child of the same name avoids a second copy. It keeps its own position and
        // rotation, as the lines below run for a fresh copy only.
        var existing = at.Find(template.Name);
        if (existing != null) return existing.SceneObject;
        var copy = World.Instantiate(template, at);
        // The lookup above goes by this name, so the copy must carry it to be found again.
        copy.Name = template.Name;
        copy.Transform.LocalPosition = Vec3.Zero;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        return copy;
    }

    protected override void OnFirstFrame()
    {
        // Shared by the cars, so it is searched by name only while none is known.
        if (CameraTurboFX == null) CameraTurboFX = World.FindByName("CameraTurboFX");
        var gm = World.FindByTag("GameplayManagers");
        gameplayManager = gm != null ? gm.GetComponent<TorvanGameplay>() : null;
        // The anchor is tested first, so a car built without mud dust does not log a missing
        // anchor.
        if (DirtDustRef != null && Transform.Find("DirtDust_pos") != null) dirtDust = MakeEffect(DirtDustRef, nameof(DirtDustRef), "DirtDust_pos");
        dirtLoopSound = GetComponent<SoundSource>();
        if (dirtLoopSound != null) StopSound(dirtLoopSound);
        playerCar = Transform.Find("PlayerCar")?.SceneObject;

        ActivateTurboFx(false);
        ActivateDraftFx(false);
        ActivateSlipstreamFx(false);
        ActivateMagnetFx(false);
        ActivateDirtDust(false);
        ActivateShieldFx(false);
        // ActivateShieldFx(false) shows the broken shield, so it has to be hidden after that call
        // and not before.
        SetActive(BrokenShield, brokenShieldOn = false);

        tunnelLights.Clear();
        // Looks at direct children only; a tagged light deeper in the car is not collected.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).SceneObject;
            if (c.CompareTag("TunnelLights")) tunnelLights.Add(c);
        }
        SetLights(false);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    private static void StopSound(SoundSource s)
    {
        var sm = TorvanSoundsManager.Instance;
        if (sm != null) sm.StopSource(s);
        else s.Stop();
    }

    protected override void OnFrame()
    {
        // The first light stands for all of them: if it is off while lights are wanted, the whole
        // set is switched on again.
        if (lightsActive && tunnelLights.Count > 0 && !tunnelLights[0].ActiveSelf) SetLights(true);
        if (dirtDust == null || !dirtDust.SceneObject.ActiveInHierarchy || kinematics == null) return;
        // Below 1 the car counts as standing. Dust and gravel sound stop but the dust object stays
        // active, so the next branch can restart both once the car moves and is on dirt.
        if (kinematics.Speed < 1f)
        {
            if (dirtLoopSound != null && dirtLoopSound.IsPlaying) StopSound(dirtLoopSound);
            if (dirtDust.IsPlaying) dirtDust.Stop();
        }
        else if (!dirtDust.IsPlaying && kinematics.IsOnDirt)
        {
            PlayDirtLoop();
            dirtDust.Clear();
            dirtDust.Play();
        }
    }

    private void PlayDirtLoop()
    {
        if (dirtLoopSound == null || dirtLoopSound.Clip == null) return;
        var sm = TorvanSoundsManager.Instance;
        if (sm != null) sm.PlaySource(dirtLoopSound, false);
        else dirtLoopSound.Play();
    }

    // ---- messages ----

    /// <summary>false hides the turbo flames and the camera's speed lines; true shows nothing (flames never show).</summary>
    public void ActivateTurboFx(bool active)
    {
        if (active) return;
        // The assignment inside the call stores the state for RestoreToggledParts together with
        // the switch; for a missing effect neither happens.
        if (FrontTurboBoost != null) SetActive(FrontTurboBoost.SceneObject, frontTurboOn = false);
        if (RearTurboBoost != null) SetActive(RearTurboBoost.SceneObject, rearTurboOn = false);
        SetActive(CameraTurboFX, false);
    }

    public void ActivateDraftFx(bool active)
    {
        if (FrontDraft != null) SetActive(FrontDraft.SceneObject, frontDraftOn = active);
    }

    public void ActivateSlipstreamFx(bool active)
    {
        if (SlipStream != null) SetActive(SlipStream.SceneObject, slipStreamOn = active);
    }

    public void ActivateShieldFx(bool active)
    {
        SetActive(Shield, shieldOn = active);
        if (shieldParticles != null)
        {
            if (active) shieldParticles.Play(false);
            else shieldParticles.Stop(true);
        }
        // The broken shield is the opposite of the shield, so ending a shield brings it up. A
        // caller that wants neither must hide it afterwards, as OnFirstFrame does.
        SetActive(BrokenShield, brokenShieldOn = !active);
        SetupShieldSize();
    }

    private void SetupShieldSize()
    {
        var special = gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
        // A special car gets scale 0, which hides both shields while their active flags stay true
        // to the state. The scale is set only on a shield call, so it reflects the car driven at
        // that moment.
        float s = TorvanGameplay.IsSpecialCar(special) ? 0f : 1f;
        var scale = new Vec3(s, s, s);
        if (Shield != null) Shield.Transform.LocalScale = scale;
        if (BrokenShield != null) BrokenShield.Transform.LocalScale = scale;
    }

    public void ActivateMagnetFx(bool active)
    {
        if (MagnetFx == null) return;
        // Put back on every call, 0.1 above the origin of its parent.
        MagnetFx.Transform.LocalPosition = new Vec3(0f, 0.1f, 0f);
        SetActive(MagnetFx, magnetOn = active);
    }

    /// <summary>The mud's dust and gravel loop; a car without "DirtDust_pos" has neither.</summary>
    public void ActivateDirtDust(bool active)
    {
        if (dirtDust == null) return;
        if (active)
        {
            PlayDirtLoop();
            dirtDust.Clear();
            dirtDust.Play();
        }
        else
        {
            if (dirtLoopSound != null) StopSound(dirtLoopSound);
            dirtDust.Stop();
        }
    }

    /// <summary>false while not blinking starts blinking (parts hidden); any other call ends it.</summary>
    public void ActivateBlink(bool forceVisible)
    {
        // Repeated calls with false alternate: the first hides the parts, the second shows them,
        // the third hides them again. A call with true ends visible whatever came before, so it is
        // the sure way to stop.
        if (!forceVisible && !blinkingActive)
        {
            blinkingActive = true;
            SetBlinkingParts(false);
        }
        else
        {
            blinkingActive = false;
            SetBlinkingParts(true);
        }
    }

    private void SetBlinkingParts(bool visible)
    {
        for (int i = 0; i < blinkingParts.Length; i++)
        {
            // Only the drawable is disabled, so the objects and their other components stay
            // active. Empty slots and parts without a drawable are passed over.
            var d = blinkingParts[i] != null ? blinkingParts[i].GetComponent<Drawable>() : null;
            if (d != null) d.Enabled = visible;
        }
    }

    private void OnPlayerLand()
    {
        // Asks the pool for a crack with an offset of 2 forward and 0.2 up, taken along the car's
        // own axes.
        TorvanObjectsPool.Instance?.RequestEffect(Transform, Transform.Forward * 2f + Transform.Up * 0.2f, TorvanObjectsPool.ObjectType.AsphaltCrack, false);
        LandExplosion?.Play();
    }

    private void OnTurboActive(bool active)
    {
        if (active) TurboExplosion?.Play();
    }

    private void OnSlipstreamActive(bool active)
    {
        // Only plays the particles; switching the object on is left to ActivateSlipstreamFx.
        if (active) SlipStream?.Play();
    }

    private void OnChangePlayerEffect() => TurboExplosion?.Play();
    private void OnStartGame() => SetActive(shadow, true);
    private void PlayerIsDead() { }

    public void OnActivateLights(bool active)
    {
        // Stored because OnFrame and RestoreToggledParts bring the lights back from this flag.
        lightsActive = active;
        SetLights(active);
    }

    private void SetLights(bool on)
    {
        for (int i = 0; i < tunnelLights.Count; i++) SetActive(tunnelLights[i], on);
    }

    /// <summary>The tracker activated the whole car: every toggled object returns to the state last set.</summary>
    private void OnStartRunning() => RestoreToggledParts();

    /// <summary>
    /// After the whole car was switched on (the road tracker at a run's start, the start page after a run), the
    /// effects and lights that are on only at times go back to the state last set for them.
    /// </summary>
    public void RestoreToggledParts()
    {
        // Uses the flags directly instead of the Activate methods: ActivateShieldFx(false) would
        // bring up the broken shield, and ActivateShieldFx(true) would play its particles again.
        // The shared camera speed lines are left out.
        if (FrontDraft != null) SetActive(FrontDraft.SceneObject, frontDraftOn);
        if (SlipStream != null) SetActive(SlipStream.SceneObject, slipStreamOn);
        if (FrontTurboBoost != null) SetActive(FrontTurboBoost.SceneObject, frontTurboOn);
        if (RearTurboBoost != null) SetActive(RearTurboBoost.SceneObject, rearTurboOn);
        SetActive(Shield, shieldOn);
        SetActive(BrokenShield, brokenShieldOn);
        SetActive(MagnetFx, magnetOn);
        SetLights(lightsActive);
    }
}
