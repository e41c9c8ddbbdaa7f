using System.Reflection;
using Xunit.Sdk;

namespace Koril.Tests.Harness;

/// <summary>
/// Before each game test, checks that no static of a game behaviour still holds a scene object: every earlier test
/// disposed its worlds, so each singleton let go of itself. Checked before rather than after a test, because a test
/// class disposes its own world only after the after-hooks ran.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NoGameStaticsLeftAttribute : BeforeAfterTestAttribute
{
    private static string? lastTest;

    public override void Before(MethodInfo methodUnderTest)
    {
        var held = GameStatics.OnSceneObjects();
        if (held.Count == 0) return;

        // Ended here, so the one test after the culprit fails, not every test after it.
        GameStatics.DisposeWorldsStillReached();
        throw new InvalidOperationException(
            $"{string.Join(", ", held)} still set by the test before this one ({lastTest ?? "unknown"}): it must dispose its worlds.");
    }

    public override void After(MethodInfo methodUnderTest) =>
        lastTest = methodUnderTest.DeclaringType?.Name + "." + methodUnderTest.Name;
}
