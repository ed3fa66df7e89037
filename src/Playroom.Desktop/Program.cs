namespace Playroom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop program is being built.");
        return 1;
    }
}
