using System.Numerics;

namespace HexKnockout.Engine.Rendering;

/// <summary>
/// A one-off spray of small tumbling pieces (confetti on a win, chips when a tile goes) thrown out from
/// the object's position; they fall, shrink and vanish. The pieces are pooled and reused by the next burst.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private static readonly Lazy<Mesh> PieceMesh = new(() => MeshFactory.Box(Vector3.One));

    private readonly List<Piece> pieces = [];
    private Random random = new(1);
    private float age = float.PositiveInfinity;

    /// <summary>How many pieces one burst throws.</summary>
    public int Count { get; set; } = 24;

    /// <summary>Starting speed in units per second, upwards and outwards.</summary>
    public float Speed { get; set; } = 3.5f;

    public float Lifetime { get; set; } = 0.9f;

    /// <summary>Edge length of a piece at the start.</summary>
    public float Size { get; set; } = 0.09f;

    public float Gravity { get; set; } = 9.81f;

    /// <summary>The pieces take these colours in turn.</summary>
    public IReadOnlyList<Color> Colors { get; set; } =
        [Color.FromRgb(0xFF4F79), Color.FromRgb(0xFFD23F), Color.FromRgb(0x2ED8C3), Color.FromRgb(0x4FA3FF), Color.FromRgb(0xB57BFF)];

    public bool PlayOnStart { get; set; }

    /// <summary>Seeds the spread of the pieces, so a scene looks the same on every run.</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public bool IsPlaying => age < Lifetime;

    /// <summary>Throws a new burst from where the object stands now.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
            return;

        // Pieces of a kept emitter are lost with the scene they were made in.
        pieces.RemoveAll(p => p.GameObject.IsDestroyed);
        while (pieces.Count < Count)
            pieces.Add(NewPiece(pieces.Count));
        var origin = Transform.Position;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var used = i < Count;
            piece.GameObject.SetActive(used);
            if (!used)
                continue;
            var angle = (float)(random.NextDouble() * MathF.Tau);
            var outward = 0.35f + (0.65f * (float)random.NextDouble());
            piece.Velocity = new Vector3(MathF.Cos(angle) * outward, 0.8f + (0.6f * (float)random.NextDouble()), MathF.Sin(angle) * outward) * Speed;
            piece.Spin = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * 12f;
            piece.GameObject.Transform.Position = origin;
            piece.Renderer.Material.Color = Colors.Count == 0 ? Color.White : Colors[i % Colors.Count];
        }

        age = 0f;
        Apply(0f);
    }

    protected override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void Update()
    {
        if (age >= Lifetime)
            return;
        age += Time.DeltaTime;
        if (age >= Lifetime)
        {
            foreach (var piece in pieces)
                piece.GameObject.SetActive(false);
            return;
        }

        Apply(Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        age = float.PositiveInfinity;
        foreach (var piece in pieces.Where(p => !p.GameObject.IsDestroyed))
            piece.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var piece in pieces.Where(p => !p.GameObject.IsDestroyed))
            GameObject.Destroy(piece.GameObject);
        pieces.Clear();
    }

    private void Apply(float dt)
    {
        var scale = Size * (1f - (age / Lifetime));
        foreach (var piece in pieces)
        {
            if (!piece.GameObject.ActiveSelf)
                continue;
            piece.Velocity -= new Vector3(0f, Gravity * dt, 0f);
            var transform = piece.GameObject.Transform;
            transform.Position += piece.Velocity * dt;
            transform.LocalRotation = Quaternion.Normalize(transform.LocalRotation * Quaternion.CreateFromYawPitchRoll(piece.Spin.Y * dt, piece.Spin.X * dt, piece.Spin.Z * dt));
            transform.LocalScale = new Vector3(scale, scale * 0.35f, scale);
        }
    }

    // Pieces are top-level objects so they fly free of the emitter, and go with it when it is destroyed.
    private Piece NewPiece(int index)
    {
        var piece = new GameObject($"{GameObject.Name} piece {index}");
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = PieceMesh.Value;
        renderer.Material = new Material(Color.White) { Glossiness = 0.5f };
        piece.SetActive(false);
        return new Piece(piece, renderer);
    }

    private sealed class Piece(GameObject gameObject, MeshRenderer renderer)
    {
        public GameObject GameObject { get; } = gameObject;

        public MeshRenderer Renderer { get; } = renderer;

        public Vector3 Velocity { get; set; }

        public Vector3 Spin { get; set; }
    }
}
