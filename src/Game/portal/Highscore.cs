/*
 * Holds the highscore entries parsed from a page notice and the event argument that carries them
 * to subscribers. The hub builds one entry per member of the payload object, collects them by key
 * and wraps the dictionary in the event argument. Parsing is tolerant: an unusable value leaves a
 * default instead of throwing, so one bad entry does not lose the rest of the board.
 */
namespace com.quillora;

/// <summary>One entry of the portal's highscore board, built from a member of the "highscores" notice.</summary>
public class Highscore
{
    private readonly string _location = "";
    private readonly string _playerAvatarURL = "";
    private readonly string _playerPageURL = "";
    private readonly uint _position;
    private float _rank;
    /// <summary>
    /// Starts as true, so an entry without a usable "registered" value counts as registered.
    /// </summary>
    private readonly bool _registered = true;
    private readonly int _score;
    private readonly uint _userId;
    private readonly string _username = "";
    /// <summary>
    /// Not filled from the JSON, which supplies only the picture's address; it stays null until a
    /// caller sets it.
    /// </summary>
    private Texture2D? avatar;

    /// <summary>Reads the members of an entry object; a missing member keeps its default and logs one line.</summary>
    public Highscore(JsonItem? fromJson)
    {
        // An entry that is no object keeps all defaults and logs nothing.
        if (fromJson is null || !fromJson.IsObject) return;
        JsonItem? Member(string key)
        {
            var v = fromJson[key];
            // Equal lines are logged once per notice, so ten entries without "rank" produce a
            // single warning.
            if (v is null) PortalLog.Failure("-> HighscoreEntry - no '" + key + "' ! :(");
            return v;
        }
        if (Member("location") is { } location) _location = location.TextForm();
        if (Member("player_avatar_url") is { } avatarUrl) _playerAvatarURL = avatarUrl.TextForm();
        if (Member("player_page_url") is { } pageUrl) _playerPageURL = pageUrl.TextForm();
        // A value that is present but does not convert falls back silently: "abc" or -1 gives
        // position 0.
        if (Member("position") is { } position) _position = position.ToUInt();
        if (Member("rank") is { } rank) _rank = rank.ToFloat();
        if (Member("registered") is { } registered) _registered = registered.ToBool(true);
        // Fractions round half to even, so 2.5 becomes 2 and 3.5 becomes 4.
        if (Member("score") is { } score) _score = score.ToInt();
        if (Member("user_id") is { } userId) _userId = userId.ToUInt();
        if (Member("username") is { } username) _username = username.TextForm();
    }

    public string Location => _location;
    public string PlayerAvatarURL => _playerAvatarURL;
    public string PlayerPageURL => _playerPageURL;
    public uint Position => _position;
    public float Rank { get => _rank; set => _rank = value; }
    public bool Registered => _registered;
    public int Score => _score;
    public uint UserId => _userId;
    public string Username => _username;
    public Texture2D? Avatar { get => avatar; set => avatar = value; }
}

public class HighscoresEventArgs : EventArgs
{
    private readonly Dictionary<string, Highscore> highscores;
    /// <summary>
    /// Keeps the dictionary it is given without copying, so all subscribers see the same instance
    /// and each other's changes.
    /// </summary>
    public HighscoresEventArgs(Dictionary<string, Highscore> highscores) => this.highscores = highscores;
    public Dictionary<string, Highscore> Highscores => highscores;
}
