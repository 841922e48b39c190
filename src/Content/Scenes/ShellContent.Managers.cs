namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The kept object whose manager routes the back key; made after the UI so the UI manager exists.</summary>
    public static void AddBackButtonManager(SceneBuilder b) =>
        b.CreateObject("BackButtonManager").AddComponent<TorvanBackButtonManager>();
}
