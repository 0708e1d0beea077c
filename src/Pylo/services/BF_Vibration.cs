namespace BF;

// Placeholder until vibration lands.
public static class BF_Vibration
{
    public static void Init() { }
    public static void Fall() { }
}
