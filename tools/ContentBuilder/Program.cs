namespace Snackhouse.ContentBuilder;

public static class Program
{
    public static int Main(string[] args) => 0;
}
