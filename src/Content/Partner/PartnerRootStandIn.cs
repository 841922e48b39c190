namespace Torvan.Content;

/// <summary>
/// Until the splash scene keeps "PartnerRoot", the first scene a launch opens places it: once per launch, kept
/// across scene loads.
/// </summary>
public static class PartnerRootStandIn
{
    public static void Place(SceneBuilder b)
    {
        if (JAllCalls.instance != null) return;
        var root = b.CreateObject(PartnerContent.RootName);
        World.KeepAcrossLoads(root);
        PartnerContent.Fill(root);
    }
}
