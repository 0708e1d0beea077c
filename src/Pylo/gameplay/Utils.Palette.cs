/*
 * Moves the shared Hue, Saturation and Brightness between the corners of the saturation and
 * brightness ranges, with CurrentState naming the corner. IncreaseColor walks there in steps and
 * calls SelectColor at each corner, while SelectColorNew jumps. InitColor must run first, since it
 * fills ColorList and the ranges.
 */
namespace Pylo;

// The palette walker: the tower does not use it, but its fields are part of the colour state.
public static partial class Utils
{
    public static void SelectColor()
    {
        switch (CurrentState)
        {
            case 0: Hue = ColorList![EngineRandom.Next(0, 6)]; Saturation = SaturationMinMax.Y; Brightness = BrightnessMinMax.Y; break;
            case 1: Saturation = SaturationMinMax.Y; Brightness = BrightnessMinMax.X; break;
            case 2: Hue = ColorList![EngineRandom.Next(0, 6)]; Saturation = SaturationMinMax.X; Brightness = BrightnessMinMax.X; break;
            case 3: Saturation = SaturationMinMax.X; Brightness = BrightnessMinMax.Y; break;
            default: return;
        }
        // This draws from the generator the match rules also use, so an extra call shifts their
        // later draws.
        Increase = BF_Util.RandomRangeValue() * 0.3f + 0.1f;
    }

    public static void IncreaseColor()
    {
        switch (CurrentState)
        {
            case 0:
                Saturation = SaturationMinMax.Y; Brightness -= Increase;
                // Overshoot is snapped back by SelectColor: with range 0.5 to 1 and Increase 0.3,
                // brightness goes 1, 0.7, 0.4, then 0.5 in state 1.
                if (Brightness <= BrightnessMinMax.X) { CurrentState = 1; SelectColor(); }
                break;
            case 1:
                Saturation -= Increase; Brightness = BrightnessMinMax.X;
                if (Saturation <= SaturationMinMax.X) { CurrentState = 2; SelectColor(); }
                break;
            case 2:
                Saturation = SaturationMinMax.X; Brightness += Increase;
                if (Brightness >= BrightnessMinMax.Y) { CurrentState = 3; SelectColor(); }
                break;
            case 3:
                Saturation += Increase; Brightness = BrightnessMinMax.Y;
                if (Saturation >= SaturationMinMax.Y) { CurrentState = 0; SelectColor(); }
                break;
        }
    }

    public static void SelectColorNew()
    {
        Hue = BF_Util.RandomRangeValue();
        switch (CurrentState)
        {
            case 0: Saturation = SaturationMinMax.Y; Brightness = BrightnessMinMax.X; CurrentState = 1; break;
            case 1: Saturation = SaturationMinMax.X; Brightness = BrightnessMinMax.X; CurrentState = 2; break;
            case 2: Saturation = SaturationMinMax.X; Brightness = BrightnessMinMax.Y; CurrentState = 0; break;
            // No case here leads to state 3; it is entered only from InitColor or IncreaseColor.
            case 3: Saturation = SaturationMinMax.Y; Brightness = BrightnessMinMax.Y; CurrentState = 0; break;
        }
        Log.Info($"SaturationMinMax : {SaturationMinMax}, BrightnessMinMax : {BrightnessMinMax}");
        Log.Info($"Hue : {Hue}, Saturation : {Saturation}, Brightness : {Brightness}, CurrentState : {CurrentState}");
    }

    public static Color GetRandomColorNew()
    {
        // The colour is built before the state advances, so the first call after InitColor returns
        // InitColor's own values.
        var c = ToColor(new StackColor(Hue, Saturation, Brightness, 1f));
        SelectColorNew();
        return c;
    }
}
