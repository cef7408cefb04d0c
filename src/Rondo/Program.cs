using Rondo.Samples;

// `--sample engine` opens the engine's own sample window.
if (args is ["--sample", "engine", ..]) return EngineSample.Run(args[2..]);
return 0;
