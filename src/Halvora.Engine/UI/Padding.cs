/*
 * Holds four edge distances; LayoutGroup insets its children by them and adds the pair along its
 * line to the content length it measures.
 */
namespace Halvora.Engine.UI;

/// <summary>Margins inside a layout group, in canvas units.</summary>
[Serializable]
public struct Padding
{
    public float left;
    public float top;
    public float right;
    public float bottom;

    public Padding(float all)
    {
        left = top = right = bottom = all;
    }

    public Padding(float left, float top, float right, float bottom)
    {
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
    }
}
