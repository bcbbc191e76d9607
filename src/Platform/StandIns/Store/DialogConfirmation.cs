using System.Numerics;
using Brastow.Engine;

namespace Brastow.StandIns;

/// <summary>
/// Asks the player in a dialog: product, price, Buy and Cancel. Buy approves, Cancel reports the reason
/// UserCancelled. The dialog survives scene loads until it is answered. Main thread.
/// </summary>
public sealed class DialogConfirmation : IPurchaseConfirmation
{
    public const string DialogName = "StoreConfirmation";

    public void Ask(PurchaseRequest request, Action<PurchaseDecision> answer)
    {
        var (root, card) = DialogKit.Modal(DialogName, new Vector2(560f, 330f));
        GameObject.DontDestroyOnLoad(root);
        DialogKit.Label("Header", card, "Confirm purchase", 20f, 40f, 30, FontStyle.Bold);
        DialogKit.Label("Product", card, request.title.Length > 0 ? request.title : request.productId, 80f, 36f, 26);
        DialogKit.Label("Price", card, request.priceString, 122f, 36f, 30, FontStyle.Bold);
        DialogKit.Label("Note", card, "Local test store: no real money is charged.", 168f, 28f, 18);

        void Close(PurchaseDecision decision)
        {
            if (!root.IsAlive()) return;
            GameObject.Destroy(root);
            answer(decision);
        }

        var bottom = new Vector2(0.5f, 1f);
        DialogKit.Button("Buy", card, "Buy", bottom, new Vector2(-120f, -60f), new Vector2(200f, 64f), DialogKit.Accept, () => Close(PurchaseDecision.Buy));
        DialogKit.Button("Cancel", card, "Cancel", bottom, new Vector2(120f, -60f), new Vector2(200f, 64f), DialogKit.Decline, () => Close(PurchaseDecision.Cancel));
    }
}

/// <summary>
/// The player's dialog when a window draws the frames, and a policy headless, where nobody could click.
/// Main thread.
/// </summary>
public sealed class WindowOrPolicyConfirmation(PolicyConfirmation? headless = null) : IPurchaseConfirmation
{
    private readonly DialogConfirmation _window = new();

    public PolicyConfirmation headless { get; } = headless ?? new PolicyConfirmation();

    public void Ask(PurchaseRequest request, Action<PurchaseDecision> answer)
    {
        if (FrameLoop.Renderer != null) _window.Ask(request, answer);
        else headless.Ask(request, answer);
    }
}
