// Prints a fixed line and exits, without starting any benchmark.
Console.WriteLine("bench");
