# Where install.sh and uninstall.sh put things, from their common options (sourced, not run).
app_id=org.doubledeck.Doubledeck

parse_layout() {
  prefix="" from="" destdir="" games=""
  while [ $# -gt 0 ]; do
    case "$1" in
      --prefix) prefix="${2:?--prefix needs a folder}"; shift 2 ;;
      --from) from="${2:?--from needs a folder}"; shift 2 ;;
      --destdir) destdir="${2:?--destdir needs a folder}"; shift 2 ;;
      --games) games=1; shift ;;
      *) echo "unknown option '$1' (--prefix DIR, --destdir DIR, --games, --from PUBLISHED)" >&2; exit 2 ;;
    esac
  done
  if [ -n "$destdir" ]; then
    destdir="$(mkdir -p "$destdir" && cd "$destdir" && pwd)"
    case "$prefix" in /*) ;; *) echo "--destdir stages an install: give it an absolute --prefix" >&2; exit 2 ;; esac
  fi
  if [ -z "$prefix" ]; then
    prefix="$HOME/.local"
    datadir="${XDG_DATA_HOME:-$HOME/.local/share}"
  else
    if [ -z "$destdir" ]; then prefix="$(mkdir -p "$prefix" && cd "$prefix" && pwd)"; fi
    datadir="$prefix/share"
  fi
  # --games takes Debian's places for games, the data that is the same on every machine under share;
  # the save file's share/doubledeck stays free either way.
  if [ -n "$games" ]; then
    bindir="$prefix/games" libdir="$prefix/lib/games/doubledeck" sharedir="$datadir/games/doubledeck"
  else
    bindir="$prefix/bin" libdir="$prefix/lib/doubledeck" sharedir=""
  fi
  mandir="$datadir/man/man6"
  bashdir="$datadir/bash-completion/completions"
  # A system's zsh reads its packages' completions from vendor-completions, any other prefix's from site-functions.
  if [ "$prefix" = /usr ]; then zshdir="$datadir/zsh/vendor-completions"; else zshdir="$datadir/zsh/site-functions"; fi
}
