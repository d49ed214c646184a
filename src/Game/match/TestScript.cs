using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>The optional diagnostic overlay: the frame rate once a second and its running average.</summary>
public sealed class TestScript : Behaviour
{
    public float time;
    public int fps;
    public List<int> fpsList = [];
    public Text? fpsText;
    public Text? pingTxt;

    protected override void Start() => fpsList = [];

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (time < 1f)
            return;
        fps = Time.DeltaTime > 0f ? (int)(1f / Time.DeltaTime) : 0;
        fpsList.Add(fps);
        var average = fpsList.Count == 0 ? 0 : (int)fpsList.Average();
        fpsText?.Content = "FPS: " + fps + " ||| FPS Average: " + average + "/" + fpsList.Count;
        time = 0f;
    }
}
