namespace HexKnockout.Engine;

/// <summary>Everything that currently exists, in creation order; walked by the frame loop.</summary>
internal static class World
{
    public static readonly SlotList<GameObject> Objects = new();
    public static readonly SlotList<Behaviour> Behaviours = new();
    public static readonly SlotList<Coroutine> Routines = new();

    // Behaviours waiting for Start; swapped with a spare so Start may queue more without allocating.
    public static List<Behaviour> PendingStart = new();
    private static List<Behaviour> _startingNow = new();

    public static void RunPendingStarts()
    {
        while (PendingStart.Count > 0)
        {
            (PendingStart, _startingNow) = (_startingNow, PendingStart);
            foreach (var behaviour in _startingNow)
                behaviour.RunStart();
            _startingNow.Clear();
        }
    }

    public static void Compact()
    {
        Objects.Compact();
        Behaviours.Compact();
        Routines.Compact();
    }

    /// <summary>Destroys every root object, kept ones included.</summary>
    public static void DestroyAll()
    {
        // Count is read on each turn: an OnDestroy may make a new object (a lazily made singleton),
        // which lands at the end and is destroyed in this same walk instead of outliving the world.
        for (var i = 0; i < Objects.Count; i++)
        {
            var gameObject = Objects[i];
            if (gameObject != null && gameObject.Transform.Parent == null)
                GameObject.Destroy(gameObject);
        }

        Objects.Clear();
        Behaviours.Clear();
        Routines.Clear();
        PendingStart.Clear();
        _startingNow.Clear();
    }

    /// <summary>Destroys the root objects that were not kept with DontDestroyOnLoad.</summary>
    public static void DestroyForSceneChange()
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            var gameObject = Objects[i];
            if (gameObject != null && gameObject.Transform.Parent == null && !gameObject.KeptOnLoad)
                GameObject.Destroy(gameObject);
        }
    }
}
