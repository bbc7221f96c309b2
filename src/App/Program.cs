namespace Snackhouse.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("snackhouse: not playable yet");
        return 0;
    }
}
