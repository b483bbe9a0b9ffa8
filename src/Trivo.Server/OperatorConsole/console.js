// The console's only script: a form marked data-confirm asks before it is sent.
document.addEventListener("submit", (e) => {
  const text = e.target.getAttribute && e.target.getAttribute("data-confirm");
  if (text && !window.confirm(text)) e.preventDefault();
});
