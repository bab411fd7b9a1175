/*
 * Tells Transform's Rotate and Translate whose axes their argument is given in.
 */
namespace Squeaky.Platform.Scene;

public enum Space
{
    World,
    Self,
}
