/*
 * Samples the frame rate about once a second, adds it to a list that grows until Start replaces
 * it, and shows the sample, the average over the whole list and the sample count. The quality
 * buttons change the engine's level and then rewrite its label, which Start also fills.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>The diagnostic overlay: the frame rate once a second with its running average, and the graphics quality with two buttons.</summary>
public sealed class TestScript : Behaviour
{
    public float time;
    public int fps;
    public List<int> fpsList = [];
    public Text? fpsText;
    public Text? qualityText;
    public Text? pingTxt;

    public void QualityUp()
    {
        QualitySettings.IncreaseLevel();
        ShowQuality();
    }

    public void QualityDown()
    {
        QualitySettings.DecreaseLevel();
        ShowQuality();
    }

    protected override void Start()
    {
        fpsList = [];
        ShowQuality();
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (time < 1f)
            return;
        // Only the latest frame is measured, not the whole second: 0.016 s gives 62 after
        // truncation.
        fps = Time.DeltaTime > 0f ? (int)(1f / Time.DeltaTime) : 0;
        fpsList.Add(fps);
        var average = fpsList.Count == 0 ? 0 : (int)fpsList.Average();
        fpsText?.Content = "FPS: " + fps + " ||| FPS Average: " + average + "/" + fpsList.Count;
        time = 0f;
    }

    private void ShowQuality() => qualityText?.Content = "Quality Level: " + QualitySettings.Level;
}
