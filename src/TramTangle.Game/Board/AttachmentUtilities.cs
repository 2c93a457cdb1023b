using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>
/// The common part of everything that rides on a vehicle (keys, ropes, scissors, bombs): it looks
/// straight down every frame until it finds the vehicle under it, hides its visual sets while that
/// vehicle is iced, and rides on the vehicle's centre point once placed there.
/// </summary>
public class AttachmentUtilities : Component
{
    /// <summary>Where an attachment rides, above the roof and its passengers.</summary>
    public const float RideHeight = 1f;

    public ItemType _type;
    public LayerMask rayLayerMask = 7;
    public List<ShapeRenderer> renderers = new();
    public List<Transform> visualSets = new();
    public float rayDistance = 20f;
    // Only a debugging aid for the downward search; nothing draws it in play.
    public Color rayColor = new(1, 0, 0);
    public ItemCollectorBehaviour? myCollector;

    private ItemCollectorBehaviour? iceSubscribed;

    protected override void Update()
    {
        if (myCollector == null) SearchCollector();
    }

    protected override void OnDestroy()
    {
        if (iceSubscribed != null) iceSubscribed.OnIceCompleted -= ShowVisual;
        iceSubscribed = null;
    }

    /// <summary>One downward look for the carrying vehicle; a miss leaves it for the next frame.</summary>
    public void SearchCollector()
    {
        if (!Physics.Raycast(Transform.Position, new Vector3(0, -1, 0), out var hit, rayDistance, rayLayerMask)) return;
        myCollector = hit.Collider.GameObject.GetComponent<ItemCollectorBehaviour>();
        if (myCollector == null || myCollector.iceCounter <= 0) return;
        foreach (var part in visualSets)
            if (part.GameObject.IsAlive()) part.GameObject.SetActive(false);
        if (iceSubscribed != null) iceSubscribed.OnIceCompleted -= ShowVisual;
        myCollector.OnIceCompleted += ShowVisual;
        iceSubscribed = myCollector;
    }

    /// <summary>Moves onto the vehicle's centre point and rides on it from then on.</summary>
    public void SetPositionToCollector()
    {
        if (!myCollector.IsAlive()) return;
        var centre = myCollector!._centerPoint ?? myCollector.Transform;
        var at = centre.Position;
        Transform.Position = new Vector3(at.X, RideHeight, at.Z);
        Transform.SetParent(centre, true);
    }

    public void ShowVisual()
    {
        foreach (var part in visualSets)
            if (part.GameObject.IsAlive()) part.GameObject.SetActive(true);
    }

    /// <summary>Paints the attachment's parts in its colour's vehicle look.</summary>
    public void ImportType()
    {
        var visuals = VisualManager.Instance;
        if (visuals == null || renderers.Count == 0) return;
        if (visuals.GetMaterialForCollector(_type) is not { } colour) return;
        foreach (var r in renderers)
            if (r.IsAlive()) r.Color = colour;
    }
}
