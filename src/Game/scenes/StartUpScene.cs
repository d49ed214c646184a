/*
 * Puts together the loading screen and starts the loading behaviour on it. Register ties Build to
 * the scene's index and name, so the objects are made when the scene manager loads the scene.
 * Build lays out the backdrop and the user interface first, then passes the progress bar and
 * status text to StartGameLoading. That behaviour's object is held inactive until its fields are
 * filled, so it is activated last.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// Scene 0, the loading screen: the title over the tile island, a bar that fills over the start-up's
/// five seconds, the advertising object that lives for the whole run, and the start-up behaviour.
/// </summary>
public static class StartUpScene
{
    public const int INDEX = 0;
    public const string NAME = "StartUp";

    /// <summary>Environment variable naming the master server's host (a deployment setting).</summary>
    public const string MASTER_HOST_VARIABLE = "HEXKNOCKOUT_MASTER_HOST";

    public static void Register() => SceneManager.Register(INDEX, NAME, Build);

    public static void Build()
    {
        MenuBackdrop.Build(new Vector3(0f, 6f, -11f), new Vector3(0f, 0f, 0f), Vector3.Zero);
        // The advertising object outlives its scene, so one may exist already; without this check,
        // coming back here would create a second.
        if (AdManager.adManager == null)
            new GameObject("AdManager") { Tag = "AdManager" }.AddComponent<AdManager>();

        var canvas = UiBuilder.Screen("LoadingCanvas").GameObject;
        var title = UiBuilder.Text(canvas, "Title", "HEX KNOCKOUT", 96f, UiTheme.Gold, AnchorPreset.TopCenter, new Vector2(1000f, 130f), new Vector2(0f, 110f));
        title.Bold = true;
        UiBuilder.Text(canvas, "Tagline", "Last one standing wins", UiTheme.BodySize, UiTheme.TextColor, AnchorPreset.TopCenter, new Vector2(800f, 40f), new Vector2(0f, 240f));

        var card = UiBuilder.Panel(canvas, "LoadingCard", AnchorPreset.BottomCenter, new Vector2(640f, 130f), new Vector2(0f, 90f));
        card.Color = UiTheme.Card;
        var bar = UiBuilder.Child(card.GameObject, "ProgressBar").AddComponent<Slider>();
        // The slider serves as a plain progress display: the player can't drag it, and it takes no
        // pointer hits.
        bar.Interactable = false;
        bar.RaycastTarget = false;
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 14f;
        bar.Color = new Color(1f, 1f, 1f, 0.15f);
        bar.FillColor = UiTheme.Positive;
        bar.RectTransform.Place(AnchorPreset.TopCenter, new Vector2(560f, 30f), new Vector2(0f, 28f));
        var status = UiBuilder.Text(card.GameObject, "Status", string.Empty, UiTheme.SmallSize + 2f, UiTheme.MutedText, AnchorPreset.BottomCenter, new Vector2(560f, 40f), new Vector2(0f, 20f));
        UiBuilder.Spinner(card.GameObject, "Spinner", AnchorPreset.BottomRight, new Vector2(36f, 36f), new Vector2(24f, 22f));
        UiBuilder.Text(canvas, "Version", "v" + Application.Version, UiTheme.SmallSize, UiTheme.MutedText, AnchorPreset.BottomRight, new Vector2(240f, 30f), new Vector2(20f, 14f))
            .Alignment = TextAnchor.MiddleRight;

        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        // Keeps StartGameLoading from starting as soon as it is added; otherwise it could run
        // before the bar, the status text and the host are set.
        holder.SetActive(false);
        var loading = holder.AddComponent<StartGameLoading>();
        loading.progressBar = bar;
        loading.statusTxt = status;
        var host = Environment.GetEnvironmentVariable(MASTER_HOST_VARIABLE);
        // An unset or blank variable leaves the behaviour's own default host in place. Surrounding
        // spaces are trimmed, so a value of " example " is used as "example".
        if (!string.IsNullOrWhiteSpace(host))
            loading.serverHost = host.Trim();
        holder.SetActive(true);
    }
}
