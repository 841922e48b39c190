namespace Torvan;

/// <summary>What an object's own animation clip calls at its end: the object hides itself.</summary>
public class UIAnims : Behaviour
{
    public void OnDeactivateMe() => SceneObject.SetActive(false);
}
