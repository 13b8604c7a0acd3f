using Dreadhold.Sim;

return SimProgram.Main(args);
