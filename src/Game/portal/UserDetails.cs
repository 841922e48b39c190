/*
 * Turns the portal's JSON record of a user into a read-only object and can write it back out as a
 * dictionary. The constructor does all the reading, so later changes to the JSON record do not
 * reach an existing instance. UserDetailsEventArgs carries the result to subscribers, with null
 * standing for nobody logged in.
 */
namespace com.quillora;

/// <summary>Who is logged in to the portal ("auth_user_details", "auth_login", "auth_signup"). Display data only.</summary>
public class UserDetails
{
    private readonly uint _id;
    /// <summary>
    /// Null in this and the other text fields means the member was absent or was not a JSON string.
    /// </summary>
    private readonly string? _email;
    private readonly string? _nickname;
    private readonly string? _location;
    private readonly bool _avatar;
    private readonly float _worldRank;
    private readonly float _starRank;
    private readonly uint _challenges;
    private readonly uint _friends;
    private readonly string? _playerPageURL;
    private readonly string? _playerAvatarURL;
    private readonly string? _sessionid;
    private readonly int _userLevel;

    public UserDetails(JsonItem dictionary)
    {
        PortalLog.Trace("-> id - Type: " + (dictionary["id"]?.Kind.ToString() ?? "missing"));
        _id = dictionary["id"].ToUInt();
        _email = Text(dictionary, "email");
        _nickname = Text(dictionary, "nickname");
        _location = Text(dictionary, "location");
        // Two members can set this flag, and the order matters: avatarCode is read last and wins
        // when both are present. For example, avatar true with avatarCode 0 ends as false. With
        // neither member it stays false.
        if (dictionary["avatar"] is { } avatar) _avatar = avatar.ToBool();
        if (dictionary["avatarCode"] is { } code) _avatar = code.ToUInt() != 0;
        _worldRank = dictionary["worldRank"].ToFloat();
        _starRank = dictionary["starRank"].ToFloat();
        _challenges = dictionary["challenges"].ToUInt();
        _friends = dictionary["friends"].ToUInt();
        _playerPageURL = Text(dictionary, "playerPageURL");
        _playerAvatarURL = Text(dictionary, "playerAvatarURL");
        // The session id may come under either name. The presence of "sessionid" alone decides: if
        // it is there but not a string, the result is null and "sid" is not tried. ToDictionary
        // writes the value under "sessionid" in both cases.
        _sessionid = dictionary.Has("sessionid") ? Text(dictionary, "sessionid") : Text(dictionary, "sid");
        _userLevel = dictionary["userLevel"].ToInt();
    }

    /// <summary>
    /// Numbers are not converted: a nickname sent as 42 reads as null, not "42".
    /// </summary>
    private static string? Text(JsonItem o, string key) => o[key] is { IsString: true } s ? s.AsString() : null;

    public uint Id => _id;
    public string? Email => _email;
    public string? Nickname => _nickname;
    public string? Location => _location;
    public bool Avatar => _avatar;
    public float WorldRank => _worldRank;
    public float StarRank => _starRank;
    public uint Challenges => _challenges;
    public uint Friends => _friends;
    public string? PlayerPageURL => _playerPageURL;
    public string? PlayerAvatarURL => _playerAvatarURL;
    public string? SessionId => _sessionid;
    public int UserLevel => _userLevel;

    /// <summary>The record's 13 members, in the portal's order.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["id"] = _id, ["sessionid"] = _sessionid, ["email"] = _email, ["nickname"] = _nickname, ["location"] = _location,
        ["avatar"] = _avatar, ["worldRank"] = _worldRank, ["starRank"] = _starRank, ["challenges"] = _challenges,
        ["friends"] = _friends, ["playerPageURL"] = _playerPageURL, ["playerAvatarURL"] = _playerAvatarURL, ["userLevel"] = _userLevel,
    };
}

public class UserDetailsEventArgs : EventArgs
{
    private readonly UserDetails? userDetails;
    public UserDetailsEventArgs(UserDetails? userDetails) => this.userDetails = userDetails;
    public UserDetails? UserDetails => userDetails;
    /// <summary>
    /// Derived from the record alone, so a raiser signals a logout by passing null rather than a
    /// UserDetails with empty members.
    /// </summary>
    public bool UserLoggedIn => userDetails is not null;
}
