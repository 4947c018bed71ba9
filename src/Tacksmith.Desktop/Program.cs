Console.WriteLine("Tacksmith");
