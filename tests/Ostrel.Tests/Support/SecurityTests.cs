/*
 * Pins down how SecurePrefs detects changed preferences and how SecurityManager sets it up. A
 * guard joins the names and values of its keys with its own key, digests the text and stores the
 * result as a preference when constructed; HasBeenEdited later compares that stored text with a
 * fresh one. The tests change preferences between those two steps. The manager tests cover the
 * single shared instance and the guard it builds on its first frame.
 */
using System.Security.Cryptography;
using System.Text;
using Brastow.Engine;

namespace Ostrel.Tests.Support;

public sealed class SecurityTests : SupportTestBase
{
    /// <summary>
    /// Serves twice: it ends the hashed text, and it is part of the name under which the checksum
    /// is stored.
    /// </summary>
    private const string Key = "abcdefghijklmnopqrstuvwx";

    /// <summary>Counts explicit flushes, to see that the guard writes through to disk.</summary>
    private sealed class CountingStore : MemoryPreferenceStore
    {
        public int Saves;
        public override void Save() => Saves++;
    }

    /// <summary>
    /// Repeats the guard's steps independently: the raw MD5 bytes are decoded as UTF-8 text, so
    /// sequences that are not valid become replacement characters.
    /// </summary>
    private static string Digest(string text) => Encoding.UTF8.GetString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Each key adds its name, a colon and its string value, with nothing between pairs and in
    /// array order, so swapping A and B changes the text. B is not stored and adds no value. N
    /// holds an integer, which does not read as a string, so 42 is missing from the text too.
    /// </summary>
    [Theory]
    [InlineData(new string[0], Key)]
    [InlineData(new[] { "A", "B" }, "A:5B:" + Key)]
    [InlineData(new[] { "B", "A" }, "B:A:5" + Key)]
    [InlineData(new[] { "A", "N" }, "A:5N:" + Key)]
    public void The_checksum_is_the_digest_bytes_of_the_key_value_text_read_as_utf8(string[] keys, string hashed)
    {
        Prefs.SetString("A", "5");
        Prefs.SetInt("N", 42);

        var guard = new SecurePrefs(Key, keys);

        Assert.Equal(Digest(hashed), guard.GenerateChecksum());
        // The constructor has already stored the checksum; no separate call is needed.
        Assert.Equal(Digest(hashed), Prefs.GetString("CHECKSUM" + Key));
    }

    [Fact]
    public void The_checksum_text_keeps_its_stored_form()
    {
        // Players' saves hold this text: the 16 digest bytes (54e829a2493a1d84c70d654ea4e313a7) read
        // as UTF-8, each invalid sequence replaced by U+FFFD. Not a hexadecimal rendering.
        Prefs.SetString("A", "5");
        var guard = new SecurePrefs(Key, ["A", "B"]);

        Assert.Equal("T\uFFFD)\uFFFDI:\u001D\uFFFD\uFFFD\u000DeN\uFFFD\uFFFD\u0013\uFFFD", guard.GenerateChecksum());
    }

    [Fact]
    public void HasBeenEdited_is_false_while_the_values_match_and_true_when_they_change_or_the_checksum_is_gone()
    {
        Prefs.SetString("Name", "Ada");
        var guard = new SecurePrefs(Key, ["Name", "Cash"]);
        Assert.False(guard.HasBeenEdited());

        Prefs.SetString("Name", "Bob");
        Assert.True(guard.HasBeenEdited());

        // Putting the old value back clears the result, because the check compares current values
        // and keeps no record of changes.
        Prefs.SetString("Name", "Ada");
        Assert.False(guard.HasBeenEdited());

        Prefs.SetString("Cash", "");
        Assert.False(guard.HasBeenEdited());

        // A missing checksum counts as an edit even though the guarded values still match.
        Prefs.DeleteKey("CHECKSUM" + Key);
        Assert.True(guard.HasBeenEdited());
    }

    [Fact]
    public void A_new_guard_overwrites_the_stored_checksum_with_one_of_the_current_values_and_flushes()
    {
        var store = new CountingStore();
        Prefs.Store = store;
        Prefs.SetString("Name", "Ada");
        var first = new SecurePrefs(Key, ["Name"]);
        Prefs.SetString("Name", "Bob");
        Assert.True(first.HasBeenEdited());

        // Both guards share one key and so one stored checksum. The new guard replaces it with a
        // digest of Bob, which is why the first guard then reports no edit as well.
        var second = new SecurePrefs(Key, ["Name"]);

        Assert.False(first.HasBeenEdited());
        Assert.False(second.HasBeenEdited());
        // One flush per constructed guard; the HasBeenEdited calls in between add none.
        Assert.Equal(2, store.Saves);
    }

    [Fact]
    public void The_manager_guards_its_keys_on_the_first_frame_under_the_default_key()
    {
        Prefs.SetString("Name", "Ada");
        var manager = new GameObject("Services").AddComponent<SecurityManager>();
        // Setting the keys after AddComponent is early enough, since the guard is built on the
        // first frame. Instance, in contrast, is already set when the component wakes.
        manager.securedPrefKeys = ["Name"];
        Assert.Same(manager, SecurityManager.Instance);
        Assert.Null(manager.spp);

        Host.Frame();

        Assert.Equal(24, SecurityManager.DefaultGuardKey.Length);
        Assert.Matches("^[A-Za-z0-9.-]{24}$", SecurityManager.DefaultGuardKey);
        Assert.Equal(Digest("Name:Ada" + SecurityManager.DefaultGuardKey), Prefs.GetString("CHECKSUM" + SecurityManager.DefaultGuardKey));
        Assert.False(manager.spp!.HasBeenEdited());
    }

    [Fact]
    public void A_second_manager_destroys_its_object_and_never_becomes_the_instance()
    {
        var first = new GameObject("Services").AddComponent<SecurityManager>();
        var second = new GameObject("Services").AddComponent<SecurityManager>();

        // The first manager claimed the instance on waking, so the second is removed on this frame
        // without ever building a guard.
        Host.Frame();

        Assert.Same(first, SecurityManager.Instance);
        Assert.False(second.gameObject.IsAlive());
        Assert.Null(second.spp);

        // Destroying the owner must also clear the static, or it would keep pointing at a dead
        // object.
        GameObject.Destroy(first.gameObject);
        Host.Frame();
        Assert.Null(SecurityManager.Instance);
    }
}
