namespace Korvine.Client;
