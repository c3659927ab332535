namespace Quorvane.Platform.Rendering;

/// <summary>The shapes a mesh renderer draws. Each fills a box of the renderer's size centred on its
/// centre: a box, a sphere (an ellipsoid when the size is uneven), a cylinder, a capsule and a cone
/// standing along the object's y axis (the cone's tip up), and a plane facing up.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
