namespace Qorvanguard.Desktop;

public static class Program
{
    public static int Main(string[] args) => 0;
}
