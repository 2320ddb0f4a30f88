namespace SalonDay;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("SalonDay: not wired up yet");
        return 0;
    }
}
