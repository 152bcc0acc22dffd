// Placeholder entry point so that the projects that reference the desktop program build.
return 0;
