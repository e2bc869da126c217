/*
 * Builds the web application from the command-line arguments and runs it.
 */
using Velkas.WebService;

WebServiceApp.Build(args).Run();
