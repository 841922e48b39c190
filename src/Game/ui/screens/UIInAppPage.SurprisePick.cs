using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The surprise pick: a highlight walks the free slots with a growing interval and the slot it rests on wins
/// its booster. Test and walk share one rule (a slot neither selected nor purchased), so the winner is always
/// a free slot; with none free the pick ends at once and awards nothing.
/// </summary>
public partial class UIInAppPage
{
    [NotContent] public float randomBlinkTimer;
    [NotContent] public float randomSpinTime;
    [NotContent] public float blinkTimeout = 0.1f;
    [NotContent] public int currentRandomIndex;
    [NotContent] public UIShopItem? lastItemSelected;
    [NotContent] public bool spinning;
    /// <summary>The pick's random source; the engine's seeded generator unless a test sets another.</summary>
    [NotContent] public Rng? random;

    private Rng Random => random ??= Rng.CreateIndependent();

    private static bool IsFree(UIShopItem item) => !item.IsSelected() && !item.IsPurchased();

    /// <summary>Called by the booster inventory when the surprise pack is taken.</summary>
    public void SpinForSurprisePack()
    {
        if (!elementsHeveBeenAdded) return;
        LockPage(true);
        randomSpinTime = Random.Range(1f, 6f);
        blinkTimeout = 0.1f;
        lastItemSelected = null;
        currentRandomIndex = shopItems.Count > 0 ? Random.Range(0, shopItems.Count) : 0;
        int candidates = 0;
        UIShopItem? only = null;
        foreach (var item in shopItems)
        {
            if (!IsFree(item)) continue;
            candidates++;
            only = item;
        }
        if (candidates == 0)
        {
            EngineLog.Info("Shop: surprise pick found no free slot");
            LockPage(false);
            purchasedRandomPowerup = true;
            return;
        }
        if (candidates == 1)
        {
            lastItemSelected = only;
            EndSpinForSurprisePack();
            return;
        }
        spinning = true;
    }

    private TimeSource? master;

    protected override void OnFrame()
    {
        if (!spinning)
        {
            // Space plays while the page is in front with nothing over it.
            if (Input.KeyDown(Key.Space) && UIManager.Instance is { } ui && ui.ActivePage?.SceneObject == SceneObject
                && ui.PopupsInStack == 0 && !ui.disableInputs) OnSpacePressed();
            return;
        }
        if (!elementsHeveBeenAdded || uiRoot == null) return;
        master ??= TimeManager.Instance?.MasterSource;
        randomSpinTime -= master?.DeltaTime ?? Time.Delta;
        float now = master?.TotalTime ?? (float)Time.GameTime;
        float elapsed = now - randomBlinkTimer;
        if (randomSpinTime <= 0f && elapsed > blinkTimeout && blinkTimeout > MAX_BLINK_TIMEOUT)
        {
            EndSpinForSurprisePack();
            return;
        }
        if (elapsed > blinkTimeout) BlinkStep(now);
    }

    private void BlinkStep(float now)
    {
        int count = shopItems.Count;
        if (count == 0) return;
        randomBlinkTimer = now;
        blinkTimeout *= 1.1f;
        int before = currentRandomIndex == 0 ? count - 1 : currentRandomIndex - 1;
        shopItems[before].BgRandomSelection?.SetActive(false);
        var item = shopItems[currentRandomIndex];
        currentRandomIndex = (currentRandomIndex + 1) % count;
        if (!IsFree(item))
        {
            // A held slot is skipped; the next step comes on the next frame.
            randomBlinkTimer = now - 1f;
            return;
        }
        lastItemSelected = item;
        item.BgRandomSelection?.SetActive(true);
        interfaceSounds?.WheelTick();
    }

    /// <summary>The pick's end: the page unlocked, the winner highlighted and given its prize.</summary>
    public void EndSpinForSurprisePack()
    {
        if (!elementsHeveBeenAdded) return;
        LockPage(false);
        var winner = lastItemSelected;
        spinning = false;
        lastItemSelected = null;
        purchasedRandomPowerup = true;
        if (winner == null) return;
        winner.BgActive?.SetActive(true);
        winner.BgRandomSelection?.SetActive(false);
        winner.GivePrize();
    }

    private void LockPage(bool locked)
    {
        DisableBoosters(locked);
        uiRoot ??= UIRoot.Instance;
        if (locked) uiRoot?.DisablePlusButtons();
        else uiRoot?.EnablePlusButtons();
        var home = uiRoot?.Transform.Find("TopLeftObjects/btHome")?.SceneObject.GetComponent<UIButton>();
        if (home != null) home.State = locked ? UIButton.StateType.Disabled : UIButton.StateType.Normal;
        SetPlayEnabled(!locked);
    }
}
