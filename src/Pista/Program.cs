Console.WriteLine("pista");
