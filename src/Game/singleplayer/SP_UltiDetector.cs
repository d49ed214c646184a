using HexKnockout.Engine;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>One of a hard bot's four direction volumes: counts the tiles ahead in its direction.</summary>
public sealed class SP_UltiDetector : Behaviour
{
    public SP_Detector? sP_Detector;
    public detectorTypeEnum detectorType;

    protected override void OnTriggerEnter(Collider other) => Count(other, +1);

    protected override void OnTriggerExit(Collider other) => Count(other, -1);

    private void Count(Collider other, int change)
    {
        if (sP_Detector == null)
            return;
        if (other.CompareTag("Hex"))
            sP_Detector.AddToCount(detectorType, change);
        sP_Detector.ChangeTargetFromDetector();
    }
}
