using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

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
        var (root, card) = Ui.Modal(DialogName, new Vector2(560f, 330f));
        GameObject.DontDestroyOnLoad(root);
        Ui.Label(card, "Header", Localized.Text("store_dialog.title", "Confirm purchase"), UiRect.Row(20f, 40f, 20f), 30, style: FontStyle.Bold);
        Ui.Label(card, "Product", request.title.Length > 0 ? Localized.Text("product." + request.productId, request.title) : request.productId, UiRect.Row(80f, 36f, 20f), 26);
        Ui.Label(card, "Price", request.priceString, UiRect.Row(122f, 36f, 20f), 30, style: FontStyle.Bold);
        Ui.Label(card, "Note", Localized.Text("store_dialog.note", "Local test store: no real money is charged."), UiRect.Row(168f, 28f, 20f), 18);

        void Close(PurchaseDecision decision)
        {
            if (!root.IsAlive()) return;
            GameObject.Destroy(root);
            answer(decision);
        }

        var bottom = new Vector2(0.5f, 1f);
        Ui.Button(card, "Buy", Localized.Text("store_dialog.buy", "Buy"), UiRect.At(bottom, new Vector2(-120f, -60f), new Vector2(200f, 64f)), UiTheme.Confirm, () => Close(PurchaseDecision.Buy), fontSize: 24);
        Ui.Button(card, "Cancel", Localized.Text("store_dialog.cancel", "Cancel"), UiRect.At(bottom, new Vector2(120f, -60f), new Vector2(200f, 64f)), UiTheme.Cancel, () => Close(PurchaseDecision.Cancel), fontSize: 24);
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
