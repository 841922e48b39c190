namespace Torvan;

/// <summary>Scene settings that nothing reads.</summary>
public class LevelSettings : Behaviour
{
    public float playerSpeed = 30f;
    public float playerMaxEnergy = 100f;
    public float maxPlayerSpeed = 50f;
    public float MaxPlayerSpeed => maxPlayerSpeed;
}

/// <summary>A quiz question record that nothing uses.</summary>
public class Question
{
    public string Text = "", Image = "", Movie = "";
    public uint CorrectAnswerIndex;
    public string[] Answers = new string[4];
}
