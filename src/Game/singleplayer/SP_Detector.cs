using HexKnockout.Engine;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// The ground volume under a hard bot: makes it jump when the tiles under it are gone. It also
/// keeps the tile counts of the four direction volumes and turns the bot when its direction runs
/// out of tiles, trying the directions in the order its seed gives.
/// </summary>
public sealed class SP_Detector : Behaviour
{
    private static readonly currentAngleEnum[][] Preferences =
    [
        [currentAngleEnum.front, currentAngleEnum.right, currentAngleEnum.left, currentAngleEnum.back],
        [currentAngleEnum.back, currentAngleEnum.left, currentAngleEnum.right, currentAngleEnum.front],
        [currentAngleEnum.front, currentAngleEnum.left, currentAngleEnum.right, currentAngleEnum.back],
        [currentAngleEnum.front, currentAngleEnum.back, currentAngleEnum.right, currentAngleEnum.left],
    ];

    public SP_Bot? sP_Bot;
    public int collCount;
    public int frontCount;
    public int backCount;
    public int rightCount;
    public int leftCount;
    public Transform? front;
    public Transform? back;
    public Transform? right;
    public Transform? left;
    public int botSeed = 1;
    public currentAngleEnum currentAngle = currentAngleEnum.front;
    public bool _yonBozuldu;

    /// <summary>The order in which a bot with this seed tries the directions (seeds 1 to 4).</summary>
    public static IReadOnlyList<currentAngleEnum> PreferenceOrder(int botSeed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(botSeed, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(botSeed, Preferences.Length);
        return Preferences[botSeed - 1];
    }

    public void ChangeTargetFromDetector()
    {
        if (CountOf(currentAngle) <= 0)
            _yonBozuldu = true;
        if (!_yonBozuldu)
            return;
        foreach (var direction in PreferenceOrder(Math.Clamp(botSeed, 1, Preferences.Length)))
        {
            if (CountOf(direction) <= 0)
                continue;
            sP_Bot?.target = MarkerOf(direction);
            currentAngle = direction;
            _yonBozuldu = false;
            return;
        }
    }

    /// <summary>Called by a direction volume when a tile comes in (+1) or goes out (−1).</summary>
    public void AddToCount(detectorTypeEnum direction, int change)
    {
        switch (direction)
        {
            case detectorTypeEnum.front:
                frontCount += change;
                break;
            case detectorTypeEnum.back:
                backCount += change;
                break;
            case detectorTypeEnum.right:
                rightCount += change;
                break;
            default:
                leftCount += change;
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Hex"))
            collCount++;
        else if (collCount == 0)
            sP_Bot?.Jump();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Hex"))
            collCount--;
        if (collCount <= 0)
            sP_Bot?.Jump();
    }

    private int CountOf(currentAngleEnum direction) => direction switch
    {
        currentAngleEnum.front => frontCount,
        currentAngleEnum.back => backCount,
        currentAngleEnum.right => rightCount,
        _ => leftCount,
    };

    private Transform? MarkerOf(currentAngleEnum direction) => direction switch
    {
        currentAngleEnum.front => front,
        currentAngleEnum.back => back,
        currentAngleEnum.right => right,
        _ => left,
    };
}
