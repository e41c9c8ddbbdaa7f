using Koril.Desktop.Input;

namespace Koril.Tests.Input;

public class QuickClickRecoveryTests
{
    /// <summary>
    /// One token per frame. Raw events: p press, r release, . none. What Raylib reported: P pressed, R released,
    /// - neither. Expected: 1 where a click is added, 0 where none is.
    /// </summary>
    [Theory]
    [InlineData("pr . .", "- - -", true, "1 0 0")] // a click inside one frame, lost by Raylib, is added once
    [InlineData("p . . r", "P - - R", true, "0 0 0 0")] // a slow click Raylib saw is not added again
    [InlineData("pr .", "P R", true, "0 0")] // read whole but split by Raylib's polls: Raylib's press and release count
    [InlineData("p r", "P R", true, "0 0")] // press in one frame, release in the next
    [InlineData("pr .", "- -", false, "0 0")] // unfocused or the cursor outside the window
    [InlineData("p r .", "- - -", true, "0 1 0")] // raw events read just after Raylib's poll: the click spans two reads
    [InlineData("p r .", "- P R", true, "0 0 0")] // the same lead on a slow click: Raylib's own press and release count
    [InlineData("p . . r", "- - - -", true, "0 0 0 0")] // pressed elsewhere, released over the window: no click
    [InlineData("p . rp . r", "P - - - R", true, "0 0 0 0 0")] // a release and a new press in one poll: Raylib sees a hold
    [InlineData("prpr .", "- -", true, "1 0")] // two clicks in one frame: one tap is all a frame can hold
    public void A_click_Raylib_missed_is_added_once_and_one_it_saw_never(string raw, string raylib, bool windowOwnsPointer, string expected)
    {
        var source = new FakeRawButtons();
        var recovery = new QuickClickRecovery(source);
        var rawFrames = raw.Split(' ');
        var raylibFrames = raylib.Split(' ');

        var added = new List<string>();
        for (var frame = 0; frame < rawFrames.Length; frame++)
        {
            foreach (var c in rawFrames[frame].Where(c => c != '.')) source.Events.Enqueue(c == 'p');
            var clicked = recovery.Step(raylibFrames[frame].Contains('P'), raylibFrames[frame].Contains('R'), windowOwnsPointer);
            Assert.Empty(source.Events);
            added.Add(clicked ? "1" : "0");
        }

        Assert.Equal(expected, string.Join(' ', added));
    }

    private sealed class FakeRawButtons : IRawButtonSource
    {
        public Queue<bool> Events { get; } = new();

        public bool TryRead(out bool pressed) => Events.TryDequeue(out pressed);
    }
}
