using System.Globalization;
using System.Text;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora.Desktop;

/// <summary>
/// A capture aid: keeps every frame's length on the wall clock (up to a bound, in buffers made once) and
/// writes them as "time,seconds" lines when the game quits, to see whether anything ever stalled a frame
/// (a capture steps the game by a fixed time whatever a frame took).
/// </summary>
internal sealed class FrameTimeRecorder : Component
{
    private const int MAX_FRAMES = 200_000;

    public string path = "";

    private readonly double[] _at = new double[MAX_FRAMES];
    private readonly float[] _length = new float[MAX_FRAMES];
    private int _count;

    protected override void OnUpdate()
    {
        if (_count < MAX_FRAMES)
        {
            _at[_count] = Clock.RealTime;
            _length[_count] = Clock.WallDeltaTime;
            _count++;
        }
    }

    protected override void OnApplicationQuit()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _count; i++)
        {
            text.Append(_at[i].ToString("0.000", CultureInfo.InvariantCulture)).Append(',')
                .Append(_length[i].ToString("0.0000", CultureInfo.InvariantCulture)).Append('\n');
        }
        File.WriteAllText(path, text.ToString());
    }
}
