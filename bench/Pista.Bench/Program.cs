if (args is ["render", ..]) { Pista.Bench.RenderBench.Run(); return; }
Console.WriteLine("bench");
