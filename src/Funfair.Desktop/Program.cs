Console.WriteLine("Funfair");
