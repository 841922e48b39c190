/*
 * Turns award requests into calls to the page and passes the page's notices on as events. Requests
 * return nothing; what the page reports back arrives through ProcessData. AwardsAPI holds the
 * request code, and SilentAwards uses it by composition, so a service with a display can share it
 * without inheriting from the silent one.
 */
using System.Globalization;

namespace com.quillora.awards;

public interface IAwardsService
{
    void ShowAward(uint awardId);
    void GiveAward(uint awardId);
    void HasAward(uint awardId);
}

/// <summary>The hub's awards interface.</summary>
public interface IAwardsAPI : IAwardsService
{
    void Init();
    void Init(string awardConfigId);
}

/// <summary>Sends the award requests both award services share.</summary>
public class AwardsAPI
{
    public const string AWARDS_GIVE_AWARD = "awards_GiveAward";
    public const string AWARDS_HAS_AWARD = "awards_HasAward";

    public void GiveAward(uint awardId) => Send(AWARDS_GIVE_AWARD, awardId);
    public void HasAward(uint awardId) => Send(AWARDS_HAS_AWARD, awardId);

    private static void Send(string service, uint awardId)
    {
        // Ids start at 1, so 0 is logged and no call leaves; being unsigned, the id needs no check
        // for negatives.
        if (awardId == 0)
        {
            PortalLog.Failure("awardId can't be smaller than one!");
            return;
        }
        JSCaller.Call(service, AwardIdText(awardId));
    }

    /// <summary>
    /// Invariant formatting keeps the number plain JSON in any culture: 7 gives { "award_id" : 7 }.
    /// </summary>
    internal static string AwardIdText(uint awardId) => "{ \"award_id\" : " + awardId.ToString(CultureInfo.InvariantCulture) + " }";
}

/// <summary>The awards service the hub starts with: requests and answers, no display.</summary>
public class SilentAwards : AbstractService, IAwardsAPI
{
    private readonly AwardsAPI _api = new();

    public event EventHandler<AwardDataEventArgs>? AwardGiven;
    public event EventHandler<FailedEventArgs>? AwardFailed;
    public event EventHandler<MessageEventArgs>? AwardError;

    public void Init() => PortalLog.Trace("-> AwardsService::Init() - not implemented in this basic service!");
    public void Init(string awardConfigId) => PortalLog.Trace("-> AwardsService::Init(string awardConfigId) - not implemented in this basic service!");
    public void ShowAward(uint awardId) => PortalLog.Trace("-> AwardsService::ShowAward() - not implemented in this basic service!");
    public void GiveAward(uint awardId) => _api.GiveAward(awardId);
    public void HasAward(uint awardId) => _api.HasAward(awardId);

    public override void ProcessData(string noticeID, string json)
    {
        // The subscriber check is part of each case, so without a handler the notice is dropped
        // and its JSON is not read.
        switch (noticeID)
        {
            case NoticeID.AWARD_GIVEN when AwardGiven is { } h: h(this, new AwardDataEventArgs(QuilloraUtils.BuildAwardData(json))); break;
            case NoticeID.AWARD_FAILED when AwardFailed is { } h: h(this, new FailedEventArgs(QuilloraUtils.ExtractCode(json), QuilloraUtils.ExtractMessage(json))); break;
            case NoticeID.AWARD_SERVICE_ERROR when AwardError is { } h: h(this, new MessageEventArgs(QuilloraUtils.ExtractMessage(json))); break;
        }
    }
}
