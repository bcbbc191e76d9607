/*
 * Tests the purchase dialog by pressing its buttons as a player would. A helper builds a store
 * that asks through the dialog, starts a purchase and runs a frame so that the dialog is on
 * screen. The tests then find its parts by path, click, and let the store settle before reading
 * the listener's events.
 */
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.StandIns.Tests.Store;

public sealed class DialogConfirmationTests : StoreFixture
{
    private (LocalStore store, RecordingListener listener) OpenDialogFor(string productId)
    {
        var store = NewStore(change: s => s.confirmation = new DialogConfirmation());
        var listener = Register(store);
        listener.Controller!.InitiatePurchase(productId);
        Host.Frame();
        return (store, listener);
    }

    [Theory]
    [InlineData("Buy", "purchased cash_1")]
    [InlineData("Cancel", "failed cash_1 UserCancelled")]
    public void The_dialog_shows_product_and_price_and_its_buttons_decide(string button, string report)
    {
        var (store, listener) = OpenDialogFor("cash_1");
        var card = DialogConfirmation.DialogName + "/Card/";
        Assert.Equal("1,000 Cash (Brastow)", GameObject.Find(card + "Product")!.GetComponent<Text>()!.text);
        Assert.Equal("$0.99", GameObject.Find(card + "Price")!.GetComponent<Text>()!.text);

        Host.Click(card + button);
        Settle(store);
        Assert.Equal(["initialized", report], listener.Events);
        Assert.Null(GameObject.Find(DialogConfirmation.DialogName));
    }

    [Fact]
    public void The_open_dialog_covers_the_game_and_outlives_a_scene_load()
    {
        // The game's button fills the whole screen, so any gap in the dialog's cover would let the
        // pointer through to it.
        SceneManager.Register("Menu", 0, () => Ui.Button(Ui.Modal("Game", new(1280f, 720f), 0).card, "Play", "Play", UiRect.At(new(0.5f, 0.5f), new(0f, 0f), new(1280f, 720f)), Color.gray));
        SceneManager.LoadNow("Menu");
        var (store, listener) = OpenDialogFor("remove_ads");
        // The game's button under the dialog does not get the pointer.
        Assert.Equal(DialogConfirmation.DialogName, UiTest.ObjectAt(UiTest.ScreenPointOf("Game/Card/Play"))?.Root.name);
        Assert.False(Host.TryClick("Game/Card/Play").fired);

        // Reloads the scene while the purchase is still open. The Buy click then has to find the
        // same dialog and still reach the store that opened it.
        SceneManager.LoadScene("Menu");
        Host.Frame();
        Host.Click(DialogConfirmation.DialogName + "/Card/Buy");
        Settle(store);
        Assert.Equal("purchased remove_ads", listener.Events[^1]);
    }
}
