/*
 * Changes a vehicle's lane by rewriting currentLane, after which the lateral spring in
 * MyFixedUpdate pulls the body across. OnReset or ChangeLaneForRoadWorks arms a change;
 * MyFixedUpdate then calls ChangeLaneStep, which picks a lane through ChooseTarget, lets the
 * arrows blink while a countdown runs, and commits. EndLaneChange tidies up when changeLaneTime
 * drops below zero. Requests from the police and from collisions set currentLane at once, with no
 * arrows or countdown.
 */
namespace Torvan;

/// <summary>The one planned lane change per placement, the forced ones, and the police's requested ones.</summary>
public partial class OpponentKinematics
{
    public bool canChangeLane = true, forceChangeLane, laneChoosen, laneAlreadyChanged = true;
    public int finalTargetLane = -1;
    public float changeLaneDistance = -1f, minChangeLaneDistance = 100f, maxChangeLaneDistance = 150f;
    /// <summary>
    /// Both timers count down in seconds and rest below zero, where the code that reads them does
    /// nothing.
    /// </summary>
    public float arrowChangeLaneTime = 1f, changeLaneArrowTimer = -1f, blinkArrowTime = 0.2f, blinkArrowTimer = -1f;
    public int blinkArrowSide = -1;
    public bool beginArrowBlink, beginMovement;
    public float changeLaneTime = -1f;

    private static readonly Color ArrowYellow = new(1f, 0.85f, 0.1f);

    private void ChangeLaneStep(float dt)
    {
        var p = player.Object;
        float dz = p is null ? float.MaxValue : Transform.Position.Z - p.Transform.Position.Z;
        bool truckOnScreen = spawnManager != null && spawnManager.IsTruckOnScreen;
        // A truck on screen holds back a planned change but not a forced one. Without a player dz
        // is float.MaxValue, so only a forced change can start.
        if (!((dz < changeLaneDistance && !truckOnScreen) || forceChangeLane)) return;
        if (changeLaneArrowTimer < 0f) return;

        if (!laneChoosen)
        {
            ChooseTarget();
            // Raised before the broadcast, because OnPauseChangeLaneUpdate cancels the plan of a
            // vehicle that has not chosen yet, and this one must keep its own.
            laneChoosen = true;
            if (!forceChangeLane) ActorLinks.BroadcastLevel("OnPauseChangeLaneUpdate", null);
        }

        changeLaneArrowTimer -= dt;
        if (changeLaneArrowTimer >= 0f) return;
        beginMovement = true;
        // With no lane found the vehicle stays in its lane, and the spent timer ends later calls
        // near the top.
        if (finalTargetLane < 0) return;
        forceChangeLane = false;
        changeLaneDistance = Rng.Shared.Range(100f, 150f);
        laneAlreadyChanged = true;
        int crossed = Math.Abs(finalTargetLane - currentLane);
        currentLane = finalTargetLane;
        // A softer pull than usual: with the default grip of 16 the sideways speed levels off at
        // 80 / 16 = 5, against 180 / 16 = 11.25 for the default sideAcc.
        sideAcc = 80f;
        // One second per lane crossed, so going from lane 1 to lane 4 leaves 3 s before
        // EndLaneChange restores sideAcc.
        changeLaneTime = changeLaneArrowTimer = crossed;
    }

    private void ChooseTarget()
    {
        int r = Rng.Shared.Range(0, 100);
        // Lane 4 can only go left and lane 0 only right; in between, 51 of 100 draws try the left
        // first.
        bool leftFirst = currentLane == 4 || (r < 51 && currentLane != 0);
        int target = CheckLaneBySide(leftFirst ? -1 : 1);
        if (target < 0)
        {
            int other = leftFirst ? 1 : -1;
            bool edge = other < 0 ? currentLane == 0 : currentLane == 4;
            if (!edge) target = CheckLaneBySide(other);
        }
        if (target < 0 && forceChangeLane)
        {
            // A forced change takes a neighbouring lane even when neither side is clear. A step
            // off the road folds back inwards: from lane 0, -1 becomes 1; from lane 4, 5 becomes
            // 3.
            target = (int)(Rng.Shared.Value * 100000f) % 100 > 50 ? currentLane - 1 : currentLane + 1;
            if (target < 0) target = 1;
            if (target > 4) target = 3;
        }
        if (target < 0) return;
        finalTargetLane = target;
        beginArrowBlink = true;
        blinkArrowSide = target < currentLane ? -1 : 1;
        blinkArrowTimer = blinkArrowTime;
    }

    /// <summary>The farthest lane towards that side, at most a random 1-4 lanes over, through free and clear lanes; -1 when none.</summary>
    private int CheckLaneBySide(int side)
    {
        int n = Rng.Shared.Range(1, 5);
        int target = -1;
        for (int lane = currentLane + side, i = 0; i < n && lane >= 0 && lane <= 4; lane += side, i++)
        {
            if (spawnManager != null && !spawnManager.LaneIsFree(lane)) break;
            if (!CheckLaneByIndex(lane)) break;
            target = lane;
        }
        return target;
    }

    /// <summary>A 50 m ray along the road from 1 m up, shifted sideways to the lane; clear when it hits nothing.</summary>
    public bool CheckLaneByIndex(int lane)
    {
        var start = Transform.Position + new Vec3(lane - currentLane, 1f, 0f);
        return !Physics.Raycast(start, Vec3.Forward, 50f, ~ignoreLayers, out _, QueryTriggers.Ignore);
    }

    private void BlinkArrows(float dt)
    {
        if (blinkArrowTimer < 0f || !beginArrowBlink) return;
        blinkArrowTimer -= dt;
        if (blinkArrowTimer >= 0f) return;
        blinkArrowTimer = blinkArrowTime;
        var arrow = blinkArrowSide < 0 ? arrowLeft : arrowRight;
        if (arrow != null) arrow.SetActive(!arrow.ActiveSelf);
    }

    /// <summary>
    /// Leaves canChangeLane true, so OnReset and OnPauseChangeLaneUpdate switch it off right after
    /// the call.
    /// </summary>
    public void ResetChangeLane()
    {
        finalTargetLane = -1;
        canChangeLane = true;
        laneChoosen = false;
        beginArrowBlink = false;
        blinkArrowTimer = -1f;
        SetupArrow(arrowLeft);
        SetupArrow(arrowRight);
    }

    private static void SetupArrow(SceneObject? arrow)
    {
        if (arrow == null) return;
        arrow.SetActive(false);
        arrow.Transform.LocalScale = new Vec3(0.5f, 0.5f, 0.5f);
        var d = arrow.GetComponent<MeshDrawable>();
        if (d != null && d.SharedMaterial != null) d.SharedMaterial.Color = ArrowYellow;
    }

    private void EndLaneChange()
    {
        if (arrowLeft != null) arrowLeft.SetActive(false);
        if (arrowRight != null) arrowRight.SetActive(false);
        beginArrowBlink = false;
        beginMovement = false;
        sideAcc = backupSideAcc;
    }

    public void OnPauseChangeLaneUpdate()
    {
        if (laneChoosen) return;
        ResetChangeLane();
        canChangeLane = false;
    }

    public void ChangeLaneForRoadWorks()
    {
        if (isTruck) return;
        canChangeLane = true;
        forceChangeLane = true;
        laneAlreadyChanged = false;
        laneChoosen = false;
        // The remainder lies from 0 to just under arrowChangeLaneTime; a negative start would make
        // ChangeLaneStep return without acting.
        changeLaneArrowTimer = (Rng.Shared.Value * 100000f) % arrowChangeLaneTime;
    }

    /// <summary>A police request: off the edge lanes inwards, else towards the delta's sign when free, else the other way.</summary>
    public void OnChangeLaneBadGuy(int delta)
    {
        // MyFixedUpdate clears this near the lane centre and reports the end to the police
        // behaviour, even if neither side was free and currentLane stayed the same.
        isChangingLane = true;
        if (currentLane == 0) { currentLane = 1; return; }
        if (currentLane == 4) { currentLane = 3; return; }
        int d = Math.Sign(delta);
        if (d == 0) d = Rng.Shared.Range(0, 100) > 50 ? 1 : -1;
        if (Free(currentLane + d)) currentLane += d;
        else if (Free(currentLane - d)) currentLane -= d;
    }

    private bool Free(int lane) => lane >= 0 && lane <= 4 && (spawnManager == null || spawnManager.LaneIsFree(lane));

    public void OnChangeLane(bool right)
    {
        isChangingLaneCollision = true;
        // Goes through the property for its clamp to 0-4: a push to the right in lane 4 changes
        // nothing.
        CurrentLane = currentLane + (right ? 1 : -1);
    }
}
