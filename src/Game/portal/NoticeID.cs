/*
 * Names the page notices that the hub's Route method tells apart. Ids containing "currencies" or
 * "award" are recognised by that text alone and passed with their payload to the matching service,
 * before any exact comparison is made. The other ids are matched whole and with case, and an id
 * that matches nothing raises UndefinedEvent. The values are therefore a contract with the page,
 * and changing one changes where its notice ends up.
 */
namespace com.quillora;

/// <summary>The ids of the notices the portal page sends.</summary>
public static class NoticeID
{
    // The currency service's notices.
    public const string READY = "currencies_ready";
    /// <summary>
    /// The hub does not tell these notices apart; the id travels with the payload so that the
    /// currency service can do so.
    /// </summary>
    public const string BALANCE = "currencies_balance";
    public const string BALANCES = "currencies_balances";
    public const string PURCHASED = "currencies_purchased";
    public const string BUNDLE_PURCHASE_FAILED = "currencies_bundle_purchase_failed";
    public const string BUNDLE_PURCHASED = "currencies_bundle_purchased";
    public const string PURCHASE_FAILED = "currencies_purchase_failed";
    public const string ITEM_QTY_DECREMENTED = "currencies_itemqnt_decremented";
    public const string PURCHASE_CANCELLED_BY_USER = "currencies_purchase_cancelled";
    public const string PURCHASE_ACCEPTED_BY_USER = "currencies_purchase_accepted";
    public const string CONVERT_CANCELLED_BY_USER = "currencies_convert_cancelled";
    public const string CONVERT_ACCEPTED_BY_USER = "currencies_convert_accepted";
    public const string CURRENCY_CONVERTED = "currencies_currency_converted";
    public const string CONVERSION_FAILED = "currencies_conversion_failed";
    public const string GET_ITEM_BY_ID = "currencies_item_byid";
    public const string GET_ITEMS_BY_GAME_ID = "currencies_items_gameid";
    public const string GET_BUNDLES = "currencies_bundles";
    public const string ITEM_INFO = "currencie_item_info";
    public const string GET_AVAILABLE_CURRENCIES = "currencies_available_currencies";
    public const string GET_CURRENCY_BY_ID = "currencies_currency_byid";
    /// <summary>
    /// The mixed case is part of the id, as ids are compared ordinally.
    /// </summary>
    public const string ADJUST_CURRENCY_BALANCE = "currencies_adjust_Currency_Balance";
    public const string DECREMENT_ITEM_BALANCE = "currencies_decrement_Item_Balance";
    public const string USER_ITEM_QUANTITY = "currencies_user_item_quantity";
    public const string USER_ITEMS_BY_GAME_ID = "currencies_user_items_by_gameid";
    public const string ERROR = "currencies_error";
    public const string FAILED = "currencies_failed";
    public const string GIVE_ITEM = "currencies_give_item";
    public const string TOPUP_CLOSED = "currencies_topup_closed";
    public const string OFFER_AVAILABILITY = "currencies_offer_availability";
    public const string OFFER_COMPLETE = "currencies_offer_complete";

    /// <summary>
    /// The hub starts the screen-grab switcher on this id and ignores the payload.
    /// </summary>
    public const string REQUEST_SCREENGRAB = "request_screengrab";
    /// <summary>
    /// Its payload is parsed only while someone listens for embed variables.
    /// </summary>
    public const string EMBED_VARIABLES = "parameters";
    public const string HIGHSCORES_CLOSE = "highscores_close";
    public const string HIGHSCORES = "highscores";
    /// <summary>
    /// Carries a code and a message, while the error notice below is read for a message only.
    /// </summary>
    public const string HIGHSCORES_FAILED = "highscores_failed";
    public const string HIGHSCORES_ERROR = "highscores_error";
    /// <summary>
    /// User details, login and signup payloads are read by the same builder, and each raises its
    /// own event.
    /// </summary>
    public const string USER_DETAILS = "auth_user_details";
    public const string LOGIN = "auth_login";
    public const string LOGIN_CANCELLED = "auth_cancelled";
    public const string SIGNUP = "auth_signup";
    /// <summary>
    /// A new id that contains "award" goes to the awards service and cannot reach the hub's exact
    /// matches.
    /// </summary>
    public const string AWARD_INITIALIZED = "award_initialized";
    public const string AWARD_GIVEN = "award_given";
    public const string AWARD_FAILED = "award_failed";
    public const string AWARD_SERVICE_ERROR = "award_service_error";
    /// <summary>
    /// Used in both directions: the hub also calls the page under the get, set and delete ids when
    /// the storage raises those requests.
    /// </summary>
    public const string STORAGE_GET = "storage_get";
    public const string STORAGE_SET = "storage_set";
    public const string STORAGE_ERROR = "storage_error";
    public const string STORAGE_DELETE = "storage_delete";
    /// <summary>
    /// The ghost data ids share no prefix with the storage ids above, so the hub has to list each
    /// one to route it to the storage.
    /// </summary>
    public const string STORAGE_GHOSTDATA_SET = "setGhostData";
    public const string STORAGE_GHOSTDATA_GET = "getGhostData";
    public const string STORAGE_GHOSTDATA_LIST = "listGhostData";
    public const string STORAGE_GHOSTDATA_DELETE = "deleteGhostData";
    /// <summary>
    /// This notice and the next are forwarded as payload only, without the id.
    /// </summary>
    public const string SOCIAL_API = "socialAPI";
    public const string LEADERBOARDS_API = "leaderboardsAPI";
}
