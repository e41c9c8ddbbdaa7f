using System.Text;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Presentation;

/// <summary>
/// The loading scene's bar and title: the bar fills with the real progress of the load <see cref="loader"/> started,
/// and the title names the scene being built the way a player would say it ("MainMenu" reads "Main menu").
/// The bar only ever grows, whatever the load reports.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public SceneLoad? loader;
    public UiImage? fill;
    public TextLabel? targetText;

    /// <summary>What the bar shows, 0..1.</summary>
    public float shown;

    private string? named;

    protected override void OnBegin()
    {
        shown = 0f;
        if (fill != null) fill.FillAmount = 0f;
    }

    protected override void OnFrame()
    {
        if (loader == null || fill == null)
        {
            WarnOnce("refs", $"LoadingBar on '{Object.Name}': {(loader == null ? "loader" : "fill")} is not set; the bar stays still.");
            return;
        }

        if (loader.Load is { } load) shown = Math.Max(shown, load.Progress);
        fill.FillAmount = shown;
        if (targetText != null && loader.Target is { } target && !ReferenceEquals(named, target))
        {
            targetText.Text = NiceName(target);
            named = target;
        }
    }

    /// <summary>A scene's name as words: "MainMenu" is "Main menu", "LoadingScreen" is "Loading screen".</summary>
    public static string NiceName(string sceneName)
    {
        var words = new StringBuilder(sceneName.Length + 4);
        for (var i = 0; i < sceneName.Length; i++)
        {
            var c = sceneName[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(sceneName[i - 1]))
            {
                words.Append(' ').Append(char.ToLowerInvariant(c));
            }
            else
            {
                words.Append(c);
            }
        }

        return words.ToString();
    }
}
