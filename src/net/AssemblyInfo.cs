namespace Korvine.Net;
