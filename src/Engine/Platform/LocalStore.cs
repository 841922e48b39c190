/*
 * Simulates purchases against a fixed catalogue and keeps completed ones in a list mirrored to
 * disk. The constructor loads that list, and Initialise must run before Purchase is accepted; it
 * also queues redelivery of purchases left over from earlier runs. Purchase picks an outcome from
 * the queue, the settings or a dialog, and its inner Finish records and reports it. Confirm
 * removes the record once the game has credited it. Results reach the game through callbacks
 * handed to env.Services, not by direct return.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The local store: no money changes hands. A complete purchase is written to pending_purchases.json before it is
/// reported and stays there until the game confirms it, so a purchase is never lost between reporting and crediting.
/// </summary>
public sealed class LocalStore : IStore
{
    public const string PendingFileName = "pending_purchases.json";
    public const string BuyButton = "buy", CancelButton = "cancel";
    public static readonly Rect DialogRect = new(230, 170, 500, 300);
    public static readonly Rect BuyRect = new(290, 390, 160, 56);
    public static readonly Rect CancelRect = new(510, 390, 160, 56);

    // The packs from the largest coin pack (coinspack1) down to the smallest (coinspack4), then the diamond pack:
    // a larger pack costs more.
    private static readonly StoreProduct[] Catalogue =
    {
        new("coinspack1", "Coins pack 1", "$9.99"),
        new("coinspack2", "Coins pack 2", "$4.99"),
        new("coinspack3", "Coins pack 3", "$1.99"),
        new("coinspack4", "Coins pack 4", "$0.99"),
        new("coinspack5", "Diamonds pack", "$19.99"),
    };

    private readonly ServiceEnv env;
    private readonly List<PurchaseResult> pending = new();
    /// <summary>
    /// Tokens already handed to the game in this run. The set is not saved, so an unconfirmed
    /// purchase is offered again after a restart but not twice within one run.
    /// </summary>
    private readonly HashSet<string> deliveredThisRun = new(StringComparer.Ordinal);
    /// <summary>
    /// Number for the next purchase token. It is saved with the pending list so that tokens do not
    /// repeat across runs.
    /// </summary>
    private long nextPurchase = 1;
    private bool purchaseInProgress;

    /// <summary>Hook: outcomes of the next purchases (used before the settings or the dialog).</summary>
    public OutcomeQueue<PurchaseResult> Outcomes { get; } = new();

    internal LocalStore(ServiceEnv env)
    {
        this.env = env;
        Load();
    }

    public bool IsInitialised { get; private set; }
    public IReadOnlyList<StoreProduct> Products => Catalogue;
    public IReadOnlyList<PurchaseResult> Pending => pending;
    public Action<PurchaseResult>? PendingPurchase { get; set; }

    public StoreProduct? FindProduct(string id)
    {
        foreach (var p in Catalogue) if (p.Id == id) return p;
        return null;
    }

    /// <summary>Queues a scripted outcome by status (a reason for failures).</summary>
    public void EnqueueOutcome(PurchaseStatus status, string reason = "", double delaySeconds = 0) =>
        Outcomes.Enqueue(new PurchaseResult(status, "", "", reason), delaySeconds);

    public void Initialise(Action<bool>? done = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("store.initialise token=" + token);
        // Set before the result is reported, so a Purchase made straight after this call is
        // already accepted.
        IsInitialised = true;
        env.Services.Resolve(token, "store.initialise.result token=" + token + " ok", () => env.Invoke(done, true, "store initialise callback"));
        // Iterates over a copy, so the loop does not depend on the list staying unchanged while
        // notifications are queued.
        foreach (var p in pending.ToArray())
        {
            if (deliveredThisRun.Contains(p.Token)) continue;
            var purchase = p;
            env.Services.Notify("store.pending.redeliver token=" + p.Token + " product=" + p.ProductId, () => DeliverPending(purchase));
        }
    }

    private void DeliverPending(PurchaseResult p)
    {
        // Checked again at delivery because things can change after queuing: the purchase may have
        // been confirmed, or a second Initialise may have queued the same token.
        if (!IsPending(p.Token) || deliveredThisRun.Contains(p.Token)) return;
        var receiver = PendingPurchase;
        // Without a receiver the token is not marked as delivered, so a later Initialise in the
        // same run can offer it again.
        if (receiver is null)
        {
            env.Journal.Add("store.pending.unclaimed token=" + p.Token);
            Log.Warn("A pending purchase was delivered with no receiver; it stays pending");
            return;
        }
        // Marked before the callback runs, so a receiver that calls Initialise does not queue this
        // purchase again.
        deliveredThisRun.Add(p.Token);
        env.Invoke(receiver, p, "pending purchase callback");
    }

    public void Purchase(string productId, Action<PurchaseResult> done)
    {
        long token = env.Services.Open();
        env.Journal.Add("store.purchase product=" + JournalText.Q(productId) + " token=" + token);

        // True only for the call that set purchaseInProgress. A call rejected because another
        // purchase is running also goes through Finish, and must not clear that other purchase's
        // flag.
        bool ownsProgress = false;
        void Finish(PurchaseStatus status, string reason, double delay = 0)
        {
            if (ownsProgress) purchaseInProgress = false;
            string purchaseToken = "";
            // The record is saved before the result is queued, even when the result is delayed. If
            // the program stops in between, the next run finds the purchase in the file and
            // redelivers it.
            if (status == PurchaseStatus.Complete)
            {
                purchaseToken = "purchase-" + nextPurchase.ToString(CultureInfo.InvariantCulture);
                nextPurchase++;
                var record = new PurchaseResult(PurchaseStatus.Complete, productId, purchaseToken, "");
                pending.Add(record);
                if (!Save())
                {
                    // A purchase that could not be saved is reported as failed, so the game does
                    // not credit something a restart would forget. Its number is not reused: after
                    // a failed purchase-5 the next is purchase-6.
                    pending.Remove(record);
                    status = PurchaseStatus.Failed;
                    reason = "the purchase could not be recorded";
                    purchaseToken = "";
                }
            }
            var result = new PurchaseResult(status, productId, purchaseToken, reason);
            string line = "store.purchase.result token=" + token + " " + status +
                (purchaseToken.Length > 0 ? " purchase=" + purchaseToken : "") + (reason.Length > 0 ? " reason=" + JournalText.Q(reason) : "");
            env.Services.Resolve(token, line, () =>
            {
                if (result.IsComplete) deliveredThisRun.Add(result.Token);
                env.Invoke(done, result, "purchase callback");
            }, delay);
        }

        var product = FindProduct(productId);
        if (!IsInitialised) { Finish(PurchaseStatus.Failed, "the store is not initialised"); return; }
        if (product is null) { Finish(PurchaseStatus.Failed, "unknown product"); return; }
        if (purchaseInProgress) { Finish(PurchaseStatus.Failed, "another purchase is in progress"); return; }
        purchaseInProgress = ownsProgress = true;
        // A queued outcome wins over the headless default, the forced setting and the dialog. Only
        // its status, reason and delay are used; product and token come from this purchase.
        if (Outcomes.TryTake(out var s)) { Finish(s.Outcome.Status, s.Outcome.Reason, s.DelaySeconds); return; }
        if (!env.Desktop) { Finish(PurchaseStatus.Complete, ""); return; }
        var forced = env.Settings.GetEnum<PurchaseStatus>("store.purchaseResult");
        if (forced is { } f) { Finish(f, f == PurchaseStatus.Failed ? env.Settings.Get("store.failReason", "purchase failed") : ""); return; }

        var lines = new[] { product.Title, product.LocalPrice, "Test purchase: no money is charged" };
        var buttons = new[] { new OverlayButton(BuyButton, "Buy", BuyRect), new OverlayButton(CancelButton, "Cancel", CancelRect) };
        // The dialog has no time limit, and purchaseInProgress stays set until it closes. Any
        // answer other than the buy button counts as cancelled.
        env.Overlays.Open(OverlayKind.StoreConfirm, "Confirm purchase", lines, buttons, DialogRect, fullWindow: true, takesPointer: true,
            double.PositiveInfinity, with => Finish(with == BuyButton ? PurchaseStatus.Complete : PurchaseStatus.Cancelled, ""));
    }

    public void Confirm(string token)
    {
        int i = pending.FindIndex(p => p.Token == token);
        if (i < 0)
        {
            env.Journal.Add("store.confirm purchase=" + JournalText.Q(token) + " unknown");
            return;
        }
        env.Journal.Add("store.confirm purchase=" + token);
        var removed = pending[i];
        pending.RemoveAt(i);
        // If the save fails, the record returns to its old position, so memory still holds the
        // purchase and the game can confirm it again.
        if (!Save()) pending.Insert(i, removed);
    }

    private bool IsPending(string token) => pending.Exists(p => p.Token == token);

    private void Load()
    {
        var root = ServiceFiles.ReadObject(env.DataFile(PendingFileName));
        if (root is null) return;
        try
        {
            // A missing, zero or negative counter becomes 1.
            nextPurchase = Math.Max(1, root["nextPurchase"]?.GetValue<long>() ?? 1);
            if (root["pending"] is JsonArray list)
                foreach (var n in list)
                {
                    string? token = n?["token"]?.GetValue<string>();
                    string? product = n?["product"]?.GetValue<string>();
                    // Entries without a token or product are skipped, as are repeated tokens,
                    // because Confirm removes just one record per token.
                    if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(product) || IsPending(token)) continue;
                    pending.Add(new PurchaseResult(PurchaseStatus.Complete, product, token, ""));
                    // Moves the counter past loaded tokens, in case the saved number lags behind.
                    // With nextPurchase 3 and a pending purchase-7, the counter becomes 8; 9 is
                    // the length of the prefix.
                    if (token.StartsWith("purchase-", StringComparison.Ordinal) &&
                        long.TryParse(token.AsSpan(9), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n2) && n2 >= nextPurchase)
                        nextPurchase = n2 + 1;
                }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Loading stops at the first value of the wrong type, but entries read before it stay
            // pending.
            Log.Warn(PendingFileName + " has unexpected values: " + e.Message);
        }
    }

    private bool Save()
    {
        var list = new JsonArray();
        // The status is not written: only complete purchases enter the list, and Load restores
        // them as complete.
        foreach (var p in pending) list.Add(new JsonObject { ["token"] = p.Token, ["product"] = p.ProductId });
        var root = new JsonObject { ["nextPurchase"] = nextPurchase, ["pending"] = list };
        return ServiceFiles.WriteAtomic(env.DataFile(PendingFileName), ServiceFiles.ToJson(root));
    }
}
