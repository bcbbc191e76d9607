namespace Brastow.StandIns;

/// <summary>A purchase waiting for the player's word: what is bought and what it would cost.</summary>
public sealed record PurchaseRequest(string productId, string storeSpecificId, string title, string priceString, ProductType type);

public enum PurchaseAnswer
{
    Buy = 0,
    Cancel = 1,
    Fail = 2,
}

/// <summary>The player's (or the policy's) word on a purchase; <see cref="reason"/> counts only for <see cref="PurchaseAnswer.Fail"/>.</summary>
public readonly record struct PurchaseDecision(PurchaseAnswer answer, PurchaseFailureReason reason = PurchaseFailureReason.Unknown)
{
    public static PurchaseDecision Buy => new(PurchaseAnswer.Buy);
    public static PurchaseDecision Cancel => new(PurchaseAnswer.Cancel, PurchaseFailureReason.UserCancelled);
    public static PurchaseDecision Fail(PurchaseFailureReason reason) => new(PurchaseAnswer.Fail, reason);
}

/// <summary>
/// Asks whether a purchase goes ahead. <see cref="Ask"/> runs on the main thread; <c>answer</c> must be
/// called on the main thread, at most once, now or later - or never, which leaves the purchase open.
/// </summary>
public interface IPurchaseConfirmation
{
    void Ask(PurchaseRequest request, Action<PurchaseDecision> answer);
}

/// <summary>What a headless run answers to every purchase.</summary>
public enum PurchasePolicy
{
    Approve = 0,
    Cancel = 1,
    Fail = 2,
    NeverAnswer = 3,
}

/// <summary>Answers purchases at once by a fixed policy; keeps the requests it saw. Main thread.</summary>
public sealed class PolicyConfirmation(PurchasePolicy policy = PurchasePolicy.Approve) : IPurchaseConfirmation
{
    private readonly List<PurchaseRequest> _requests = new();

    public PurchasePolicy policy { get; set; } = policy;

    /// <summary>The reason given under <see cref="PurchasePolicy.Fail"/>.</summary>
    public PurchaseFailureReason failureReason { get; set; } = PurchaseFailureReason.PaymentDeclined;

    public IReadOnlyList<PurchaseRequest> requests => _requests;

    public void Ask(PurchaseRequest request, Action<PurchaseDecision> answer)
    {
        _requests.Add(request);
        switch (policy)
        {
            case PurchasePolicy.Approve: answer(PurchaseDecision.Buy); break;
            case PurchasePolicy.Cancel: answer(PurchaseDecision.Cancel); break;
            case PurchasePolicy.Fail: answer(PurchaseDecision.Fail(failureReason)); break;
        }
    }
}
