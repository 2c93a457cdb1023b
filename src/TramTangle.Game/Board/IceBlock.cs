using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Game.Board;

/// <summary>
/// Ice over a station or a vehicle: the completions still needed to thaw it, its pieces and the
/// counter above them. Each thaw step shrinks the pieces and shows the new count; at zero the
/// pieces break and melt. What the ice blocks is its owner's rule.
/// </summary>
public sealed class IceBlock : Component
{
    /// <summary>The knock each piece gets when the ice breaks.</summary>
    public const float BreakImpulse = 1.5f;

    public int counter;
    public int startCounter;
    public TextMesh? text;
    public List<Transform> cubes = new();
    public float maxScale = 1.2f;
    public float minScale = 0.85f;

    /// <summary>The counter changed (a thaw step, or all of it at once).</summary>
    public event Action<IceBlock>? CounterChanged;

    /// <summary>The counter has reached zero (at once, before the pieces break).</summary>
    public event Action? Thawed;

    /// <summary>The pieces break (the break delay after the thaw).</summary>
    public event Action? Broken;

    public bool IsIced => counter > 0;

    /// <summary>Takes the start counter and shows the ice at its largest, or hides the text when there is none.</summary>
    public void Show()
    {
        text?.GameObject.SetActive(false);
        startCounter = counter;
        if (!IsIced) return;
        if (text != null)
        {
            text.GameObject.SetActive(true);
            text.Transform.EulerAngles = new Vector3(90, 0, 0);
            text.Text = counter.ToString(CultureInfo.InvariantCulture);
        }
        foreach (var cube in cubes)
        {
            cube.LocalScale = new Vector3(maxScale);
            cube.GameObject.SetActive(true);
        }
    }

    /// <summary>One thaw step; the last one breaks the ice breakTime seconds later. Nothing without ice.</summary>
    public void Thaw(float breakTime)
    {
        if (!IsIced) return;
        counter--;
        CounterChanged?.Invoke(this);
        UpdateScale();
        if (text != null)
        {
            Punch(text.Transform);
            text.Text = counter.ToString(CultureInfo.InvariantCulture);
        }
        if (IsIced) return;
        Thawed?.Invoke();
        text?.GameObject.SetActive(false);
        if (breakTime <= 0) Break();
        else Invoke(Break, breakTime);
    }

    /// <summary>Clears the ice at once, through its last thaw step.</summary>
    public void BreakNow()
    {
        if (!IsIced) return;
        counter = 1;
        Thaw(0);
    }

    public void UpdateScale()
    {
        if (startCounter <= 0) return;
        var target = IceScale.For(counter, startCounter, minScale, maxScale);
        foreach (var cube in cubes)
            if (cube.GameObject.IsAlive()) cube.DOScale(target, 0.3f);
    }

    public void Break()
    {
        Broken?.Invoke();
        var random = Context.Random;
        foreach (var cube in cubes)
            if (cube.GameObject.IsAlive()) Knock(cube, random);
        Invoke(Melt, 0.2f);
    }

    /// <summary>The piece leaves its owner as a body of its own and is knocked away across the board.
    /// The board's physics is flat, so the knock's direction is one in the board plane.</summary>
    private void Knock(Transform cube, Random random)
    {
        cube.SetParent(Transform.Parent, true);
        var go = cube.GameObject;
        // A layer no ray looks at and no body collides with: a flying piece neither catches the
        // player's press nor pushes a vehicle that is being dragged.
        go.Layer = LayerManager.IcePieceLayerIndex;
        var box = go.AddComponent<BoxCollider>();
        box.Size = go.GetComponent<ShapeRenderer>()?.Size ?? Vector3.One;
        var body = go.AddComponent<Rigidbody>();
        var angle = random.NextSingle() * MathF.Tau;
        // An impulse changes the velocity by impulse / mass.
        body.Velocity += new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (BreakImpulse / body.Mass);
    }

    public void Melt()
    {
        foreach (var cube in cubes.ToList())
            if (cube.GameObject.IsAlive()) cube.DOScale(0f, 0.4f).OnComplete(() => Objects.Destroy(cube.GameObject));
        cubes.Clear();
    }

    /// <summary>The counter pulses: the owner cannot move or send because of the ice.</summary>
    public void Pulse()
    {
        if (IsIced && text != null) Punch(text.Transform);
    }

    private static void Punch(Transform t) =>
        Tweens.Sequence().Append(t.DOScale(1.2f, 0.2f)).Append(t.DOScale(1f, 0.2f)).SetTarget(t);
}
