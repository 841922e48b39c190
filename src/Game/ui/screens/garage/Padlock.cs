namespace Torvan;

/// <summary>The padlock of a purchase on the garage screens.</summary>
public static class Padlock
{
    /// <summary>Shows the opening padlock and plays its clip from the start, once per purchase.</summary>
    public static void Play(SceneObject? unlock)
    {
        if (unlock == null) return;
        unlock.SetActive(false);
        unlock.SetActive(true);
        var clip = unlock.GetComponent<ClipPlayer>();
        if (clip == null) return;
        clip.Rewind();
        clip.Play();
    }
}
