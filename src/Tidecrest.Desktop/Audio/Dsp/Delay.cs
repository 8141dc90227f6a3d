namespace Tidecrest.Desktop.Audio;

/// <summary>Echo with feedback; each repeat is a little darker than the last.</summary>
internal sealed class FeedbackDelay
{
    private readonly float[] _line;
    private readonly float _feedback;
    private OnePole _tone;
    private int _pos;

    public FeedbackDelay(int delaySamples, float feedback, double toneCutoff)
    {
        _line = new float[delaySamples];
        _feedback = feedback;
        _tone = new OnePole(toneCutoff);
    }

    /// <summary>Feeds one sample in and returns the echo (wet only).</summary>
    public float Process(float x)
    {
        float echo = _line[_pos];
        _line[_pos] = x + (float)_tone.Low(echo) * _feedback;
        if (++_pos == _line.Length) _pos = 0;
        return echo;
    }
}
