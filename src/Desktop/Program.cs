namespace Piper.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Piper");
        return 0;
    }
}
