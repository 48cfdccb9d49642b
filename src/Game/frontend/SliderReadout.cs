using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>Writes a slider's value beside it whenever it changes (read each frame, since pages replace the slider's handlers).</summary>
public sealed class SliderReadout : Behaviour
{
    private Slider? slider;
    private Action<float>? show;
    private float shown = float.NaN;

    public void Bind(Slider target, Action<float> write)
    {
        slider = target;
        show = write;
        shown = float.NaN;
    }

    protected override void LateUpdate()
    {
        if (slider == null || show is null) return;
        float v = slider.Value;
        if (v == shown) return;
        shown = v;
        show(v);
    }
}
