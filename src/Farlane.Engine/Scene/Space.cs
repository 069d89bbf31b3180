/*
 * Tells SceneObject's Rotate and Translate whether to work in local or world axes.
 */
namespace Farlane.Engine;

public enum Space
{
    Self,
    World,
}
