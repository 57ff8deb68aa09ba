using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();

    /// <summary>Turn to face the camera about the vertical axis (billboard).</summary>
    public bool Billboard { get; set; }

    /// <summary>Drawn on top of the world by the view-model camera pass (what the player holds).</summary>
    public bool ViewModel { get; set; }

    /// <summary>Static geometry that never moves once the scene runs (the host may merge it).</summary>
    public bool Static { get; set; }

    /// <summary>A simpler mesh drawn instead beyond <see cref="FarDistance"/> from the camera, if any.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres from the camera past which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 90f;

    /// <summary>Outline drawn around the mesh this frame (the object the player aims at).</summary>
    public bool Outlined { get; set; }

    /// <summary>Enabled in the runtime's renderer list.</summary>
    internal bool InRendererList;

    /// <summary>Switched off but still in the renderer list until it is next tidied.</summary>
    internal bool AwaitingTidy;

    protected override void OnEnabled() => Runtime.Renderers.Add(this);
    protected override void OnDisabled() => Runtime.Renderers.Remove(this);
}
