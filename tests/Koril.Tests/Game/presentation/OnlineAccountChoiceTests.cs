/*
 * Tests two input rules for online accounts: which typed addresses are accepted as a server, and
 * how a text field turns keystrokes into its text and its label. The first is a table of inputs
 * and results. The second takes one masked field through focus, typing and deleting, running a
 * frame after each step because input takes effect there.
 */
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class OnlineAccountChoiceTests
{
    // A password must never cross a network in the clear: plain http only to this machine.
    [Theory]
    [InlineData("https://koril.example", "https://koril.example/")]
    [InlineData("  https://koril.example:8443/game  ", "https://koril.example:8443/game/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080/", "http://[::1]:5080/")]
    [InlineData("http://koril.example/", null)]
    [InlineData("http://192.168.1.20:5080/", null)]
    [InlineData("https://user:pw@koril.example/", null)]
    [InlineData("https://koril.example/?next=evil", null)]
    [InlineData("ftp://koril.example/", null)]
    [InlineData("koril.example", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("", null)]
    public void Only_https_or_http_to_this_machine_is_taken_as_the_server(string typed, string? expected)
    {
        // A refused address gives null, which the conditional access passes on to match the
        // expected null. Accepted text loses its outer spaces and gains a closing slash, so a path
        // of /game becomes /game/.
        Assert.Equal(expected, OnlineAccountChoice.ServerOf(typed)?.AbsoluteUri);
    }

    [Fact]
    public void A_text_box_takes_typed_text_only_while_focused_masks_a_password_and_drops_control_characters()
    {
        using var world = Worlds.New();
        var canvas = UiScenes.Canvas(world);
        var box = UiScenes.Button(canvas, new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(300f, 60f));
        var label = box.Object.CreateChild("Text").Add(new TextLabel());
        var field = box.Object.Add(new TextField { button = box, label = label, masked = true, maxLength = 8, placeholder = "type" });
        world.Run(1);

        // Nothing is focused yet, so this text is lost for good: it does not turn up after Focus,
        // and the label keeps its placeholder.
        world.Input.TypeText("ignored");
        world.Run(1);
        Assert.Equal("", field.Text);
        Assert.Equal("type", label.Text);

        field.Focus();
        world.Input.TypeText("pa\u0007ss\u00e9");
        world.Run(1);
        Assert.Equal("pass\u00e9", field.Text);
        Assert.Equal("*****" + TextField.Caret, label.Text);

        world.Input.KeyPressed(Key.Backspace);
        world.Run(1);
        Assert.Equal("pass", field.Text);
        world.Input.KeyReleased(Key.Backspace);
        // Four characters are already in the field and maxLength is 8, so only "1234" of these ten
        // fits and the rest is cut.
        world.Input.TypeText("1234567890");
        world.Run(1);
        Assert.Equal("pass1234", field.Text);
    }
}
